using Engine;
using Engine.UI;
using VelkinKit;

namespace VUvedarUvorAdi;

/// <summary>One consumable of the store, as set up in the scene; its amount lives in the preferences store only.</summary>
[Serializable]
public class Consumable
{
    public const string KeyFormat = "CONSUMABLE_{0}_UNITS";

    public ConsumableData? Data;
    public ConsumableBar? Bar;
    public object? DefaultIncreaseAnimationData;
    public DynamicPool<RectTransform> AnimationUnitsPool = new();
    public bool ReusePreviousUnits;
    public UIView? OutOfUnitsUIEGOverride;
    public ConsumableAnimator Animator = new();

    public string Key => string.Format(System.Globalization.CultureInfo.InvariantCulture, KeyFormat, Data?.ID ?? "");

    public float Units
    {
        get => Prefs.GetFloat(Key, Data?.StartingValue ?? 0f);
        set => Prefs.SetFloat(Key, value);
    }
}

/// <summary>
/// Plays a consumable's increase. Until the flying-icons animation is wired to this store the
/// increase shows at once on the bar, which is where the animation would bring it anyway.
/// </summary>
[Serializable]
public class ConsumableAnimator
{
    [NonSerialized]
    private Component? runner;

    public Component? Runner => runner;

    public void SetRunner(Component component) => runner = component;

    public void PlayIncrease(object? animationData, Consumable consumable, float unitDifference, bool reuseUnits)
    {
        _ = animationData;
        _ = unitDifference;
        _ = reuseUnits;
        if (consumable.Bar is not null)
        {
            consumable.Bar.Amount = consumable.Units;
        }
    }
}
