using Engine;
using Engine.UI;

/// <summary>A badge's icon and the slot background that goes with it.</summary>
[Serializable]
public sealed class BadgeValue
{
    public Badges Badge;
    public Sprite? Icon;
    public Sprite? SlotBg;
    public Color Tint = Color.White;
}

/// <summary>The scene's badge look-up; the first one created serves every slot.</summary>
public sealed class AwardBadges : Component
{
    public BadgeValue[] badgeValues = [];

    private readonly Dictionary<Badges, BadgeValue> badgesLookup = [];

    public static AwardBadges? Instance { get; private set; }

    public static void ResetStatics() => Instance = null;

    public BadgeValue? GetBadge(Badges badge) => badgesLookup.GetValueOrDefault(badge);

    public Sprite? GetBadgeIcon(Badges badge) => GetBadge(badge)?.Icon;

    public Sprite? GetBadgeSlotBg(Badges badge) => GetBadge(badge)?.SlotBg;

    protected override void Awake()
    {
        if (Instance is null || !Instance.Alive())
        {
            Instance = this;
        }

        badgesLookup.Clear();
        for (var i = 0; i < badgeValues.Length; i++)
        {
            // A badge listed twice is a data error; the first entry wins rather than throwing.
            badgesLookup.TryAdd(badgeValues[i].Badge, badgeValues[i]);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }
}
