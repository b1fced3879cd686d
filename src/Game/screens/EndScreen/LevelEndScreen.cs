/*
 * Turns a level's two outcomes into one run of the ConstructScreen routine. OnEnable hooks the
 * level events and the buttons, OnLevelFailed and OnLevelCompleted store the outcome in playerWon,
 * and Begin restarts the routine. UpdateNextCharacter, UpdateNewWeapon and
 * UpdateNewlyUnlockedAwards leave their results in nextCharacter, nextWeapon and
 * newlyUnlockedAwards. The two award methods count on the ascending order that Awake gives
 * awardExps, so Awake has to run before them. ListenOk, OnOkPressed and StopOkListening handle the
 * confirmation of the new upgrade panel through okPressed.
 */
using System.Text;
using Engine;
using Engine.Rendering;
using Engine.UI;
using VelkinKit;
using VelkinKit.ZTweeners;

/// <summary>
/// The result screen of a level, built step by step when the level is completed or failed: the
/// banner, the progress towards the next character (red skulls) and the next award
/// (experience), then the buttons: next level, revive for a rewarded advert, replay and home.
/// The shown progress is kept from one screen to the next, so each screen animates only the
/// last level's gain.
/// </summary>
public partial class LevelEndScreen : Component
{
    public const string RedSkullsKey = "END_SCREEN_REDSKULLS";
    public const string UpgradeStartExpKey = "END_SCREEN_UPGRADE_STARTEXP";
    public const string CharacterIntroKeyPrefix = "CHARACTER_INTRO_DISPLAYED_";
    public const string WonText = "区域已清除";
    public const string FailedText = "您失败了";
    public const string BestPrefix = "最佳成绩:";
    public const string WavesSuffix = " 波";
    public const string NewRecordSuffix = "<size=30%> <color=white>新记录!</color></size>";
    /// <summary>
    /// Both tags stay open, so text appended after the slash keeps the small white style.
    /// </summary>
    public const string PriceSeparator = "<size=75%><color=white>/";

    public UIView? myUIEG;
    public CanvasGroup? screenCanvasGroup;
    public float showWinScreenDelay = 1f;
    public float showLoseScreenDelay = 1f;
    public float restartWithReviveDelay = 3.5f;

    public BlurredBackdrop? blurImage;
    public IPlayableCharactersSource? charactersContainer;
    public ScriptableFloat? gameMode;

    public UIView? nextCharacterPartitionUIE;
    public GameObject? nextCharacterPartition;
    public TextLabel? nextCharacterPriceProgress;
    public Slider? nextCharacterProgressSlider;
    public Image? nextCharacterFillIMG;
    public UIView? nextCharacterProgressUIE;
    public UIView? nextCharacterUnlockedUIE;
    public Image? nextCharacterPortrait;

    public UIView? nextWeaponPartitionUIE;
    public GameObject? nextWeaponPartition;
    public Slider? nextWeaponProgressSlider;
    public Image? nextWeaponFillIMG;
    public UIView? nextWeaponProgressUIE;
    public UIView? nextWeaponUnlockedUIE;
    public Image? nextWeaponPortrait;

    public UIView? newUpgradePartitionUIE;
    public Image[] newUpgradeIcons = [];
    public UIView? newUpgradeScreen;
    public Image? newUpgradeScreenLargeIcon;
    public TextLabel? newUpgradeScreenUpgradeName;
    public TextLabel? newUpgradeScreenUpgradeDescription;
    public Button? newUpgradeScreenOkBTN;

    public GameObject? reviveAndNextPartition;

    public UIView? deathBannerUIE;
    public TextLabel? bannerTXT;
    public Color bannerDeathColor = Color.Hex("#e8453a");
    public Color bannerWinColor = Color.Hex("#ffc94d");
    public Color bannerNightmareColor = Color.Hex("#b46cff");

    public UIView? highScoreUIE;
    /// <summary>The level's best result, shown with <see cref="highScoreUIE"/>.</summary>
    public TextLabel? highScoreTXT;

    public Button? reviveBTN;
    public UIView? reviveUIE;
    public Button? nextBTN;
    public UIView? nextUIE;
    public Button? replayBTN;
    public Button? unlockNewCharacterBTN;
    public ScriptableFloat? unlockNewCharacterDirectorSF;
    public Button? homeBTN;
    public UIView? homeButtonUIE;

    public ScriptableFloat? expSF;
    public List<AwardExp> awardExps = [];

    /// <summary>The level's wave handler, for the wave reached and the endless best result.</summary>
    public EnemiesHandler? enemiesHandler;

    /// <summary>The player, whose reviver and loot collector the screen uses.</summary>
    public GameObject? player;

    /// <summary>Where the native message advert shows.</summary>
    public RectTransform? msg;

    /// <summary>The home scene's index in the scene list.</summary>
    public int homeSceneIndex = 1;

    protected PlayableCharacter? nextCharacter;
    protected PlayerReviver? reviver;
    protected readonly StringBuilder priceProgressSB = new();
    protected Color characterFillNormal;
    protected Color characterFillHighlighted;
    protected Color weaponFillNormal;
    protected Color weaponFillHighlighted;
    protected ZTweenColor? characterColorTween;
    protected ZTweenColor? weaponColorTween;
    protected ZTweenFloat? screenFaderTween;
    protected readonly List<IEndScreenAward> newlyUnlockedAwards = [];
    protected AwardExp? nextWeapon;
    protected readonly List<UIView> curVisibleScreenElements = [];
    protected bool playerWon;

    private Action? failedListener;
    private Action? completedListener;
    private Action? replayListener;
    private Action? nextListener;
    private Action? reviveListener;
    private Action? homeListener;
    private Action? unlockListener;
    private Action? okListener;
    /// <summary>
    /// Lowered by ListenOk and raised by OnOkPressed, so it tells whether the panel opened last has
    /// been confirmed.
    /// </summary>
    private bool okPressed;

    public bool PlayerWon => playerWon;

    public bool IsConstructing { get; private set; }

    public PlayableCharacter? NextCharacter => nextCharacter;

    public AwardExp? NextWeapon => nextWeapon;

    /// <summary>
    /// Hands out the working list itself, not a copy: a caller that keeps it sees it emptied and
    /// refilled by the next UpdateNewlyUnlockedAwards.
    /// </summary>
    public IReadOnlyList<IEndScreenAward> NewlyUnlockedAwards => newlyUnlockedAwards;

    public IReadOnlyList<UIView> VisibleElements => curVisibleScreenElements;

    public void OnLevelFailed()
    {
        // Set before Begin, so the routine started there already sees this level's outcome.
        playerWon = false;
        Begin();
    }

    public void OnLevelCompleted()
    {
        playerWon = true;
        Begin();
    }

    /// <summary>The blurred backdrop is taken from the frame being drawn; a refresh only records the wish.</summary>
    public void UpdateTranslucentSource() => blurImage?.Refresh();

    /// <summary>
    /// Walks the characters in list order and lets the first locked one decide alone. With no
    /// characters, none locked, or a first locked one without an intro object, nextCharacter keeps
    /// its former value.
    /// </summary>
    public void UpdateNextCharacter()
    {
        var characters = charactersContainer?.GetCharacters();
        if (characters is null)
        {
            return;
        }

        for (var i = 0; i < characters.Count; i++)
        {
            var c = characters[i];
            if (c is null || c.IsUnlocked())
            {
                continue;
            }

            if (c.GetIntroGO() is not null)
            {
                nextCharacter = c;
            }

            // Ends the search even when the intro object is missing, so a later character is not
            // offered ahead of an earlier locked one.
            return;
        }
    }

    /// <summary>
    /// Finds the first award not yet enabled, and the threshold of the last enabled one before it.
    /// With 100 enabled and 250 not, it returns true, nextWeapon is the 250 entry and the out value
    /// is 100, the two ends of the current stretch. When no award is left it returns false and
    /// nextWeapon is not touched, so check the result before using it.
    /// </summary>
    public bool UpdateNewWeapon(out int lastUnlockedWeaponXP)
    {
        lastUnlockedWeaponXP = 0;
        for (var i = 0; i < awardExps.Count; i++)
        {
            var entry = awardExps[i];
            if (entry.Award is null)
            {
                continue;
            }

            if (entry.Award.IsEnabled())
            {
                lastUnlockedWeaponXP = entry.EXP;
                continue;
            }

            nextWeapon = entry;
            return true;
        }

        return false;
    }

    /// <summary>
    /// Enables the awards the current experience has reached, lowest threshold first, and lists
    /// those it switched on. Awards enabled earlier do not count towards the limit: with 300
    /// experience, 100 already enabled, 200 and 250 waiting and a limit of 1, only 200 is enabled
    /// and 250 is left for a later call.
    /// </summary>
    public void UpdateNewlyUnlockedAwards(int upgradesLimit)
    {
        newlyUnlockedAwards.Clear();
        var exp = expSF?.GetValue() ?? 0f;
        for (var i = 0; i < awardExps.Count && newlyUnlockedAwards.Count < upgradesLimit; i++)
        {
            var entry = awardExps[i];
            if (exp < entry.EXP)
            {
                // The list is ascending, so nothing after this entry can be reached either.
                // Experience equal to a threshold is enough.
                break;
            }

            if (entry.Award is { } award && !award.IsEnabled())
            {
                award.SetEnabled(true);
                newlyUnlockedAwards.Add(award);
            }
        }
    }

    protected override void Awake()
    {
        // The award methods stop at the first entry that fails their test, which is right only in
        // ascending order. Entries added later have to keep that order.
        awardExps.Sort(static (a, b) => a.EXP.CompareTo(b.EXP));
        screenFaderTween = new ZTweenFloat(v =>
        {
            if (screenCanvasGroup is not null)
            {
                screenCanvasGroup.alpha = v;
            }
        });
        // The fill colours are read here, before a highlight can change them, so the normal colour
        // stays available to return to.
        characterFillNormal = nextCharacterFillIMG?.color ?? Color.White;
        characterFillHighlighted = Lerp(characterFillNormal, Color.White, 0.75f);
        weaponFillNormal = nextWeaponFillIMG?.color ?? Color.White;
        weaponFillHighlighted = Lerp(weaponFillNormal, Color.White, 0.75f);
        // A handler assigned beforehand wins; the shared instance is only the fallback.
        enemiesHandler ??= EnemiesHandler.BaseInstance;
    }

    protected override void OnEnable()
    {
        // The delegates are created once and kept, so enabling the screen again allocates none and
        // OnDisable removes the very ones added here.
        failedListener ??= OnLevelFailed;
        completedListener ??= OnLevelCompleted;
        replayListener ??= Replay;
        nextListener ??= Next;
        reviveListener ??= RequestRevive;
        homeListener ??= Home;
        unlockListener ??= UnlockNewCharacter;
        ProgressManager.OnLevelFailed += failedListener;
        ProgressManager.OnLevelCompleted += completedListener;
        replayBTN?.OnClick.AddListener(replayListener);
        nextBTN?.OnClick.AddListener(nextListener);
        reviveBTN?.OnClick.AddListener(reviveListener);
        homeBTN?.OnClick.AddListener(homeListener);
        unlockNewCharacterBTN?.OnClick.AddListener(unlockListener);
    }

    protected override void OnDisable()
    {
        // These events belong to the class, not to an object of the scene: a listener left on them
        // would keep this screen reachable and still answering after it is disabled.
        ProgressManager.OnLevelFailed -= failedListener;
        ProgressManager.OnLevelCompleted -= completedListener;
        replayBTN?.OnClick.RemoveListener(replayListener!);
        nextBTN?.OnClick.RemoveListener(nextListener!);
        reviveBTN?.OnClick.RemoveListener(reviveListener!);
        homeBTN?.OnClick.RemoveListener(homeListener!);
        unlockNewCharacterBTN?.OnClick.RemoveListener(unlockListener!);
        // The screen can be disabled while the upgrade panel still waits for its button, so that
        // listener is dropped here too.
        StopOkListening();
    }

    /// <summary>
    /// Blends each channel, alpha included, without clamping t. With t at 0.75 a channel of 0.2
    /// moves towards 1 as 0.2 + 0.8 * 0.75 = 0.8.
    /// </summary>
    private static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>
    /// Does nothing on an inactive object, though the outcome stored by the caller remains.
    /// </summary>
    private void Begin()
    {
        if (!GameObject.ActiveInHierarchy)
        {
            return;
        }

        // A second outcome, such as failing again after a revive, replaces a build still running;
        // otherwise two routines would drive the same views.
        StopAllRoutines();
        StartRoutine(ConstructScreen());
    }

    private void ListenOk()
    {
        // Cleared before listening, so the press that confirmed an earlier award cannot count for
        // this one.
        okPressed = false;
        okListener ??= OnOkPressed;
        newUpgradeScreenOkBTN?.OnClick.AddListener(okListener);
    }

    private void StopOkListening()
    {
        // The listener exists only after the first ListenOk, so a screen disabled before then has
        // nothing to remove.
        if (okListener is not null)
        {
            newUpgradeScreenOkBTN?.OnClick.RemoveListener(okListener);
        }
    }

    /// <summary>
    /// Raises the flag first, then hides the panel and opens the message advert, which is skipped
    /// when no frame is set.
    /// </summary>
    private void OnOkPressed()
    {
        okPressed = true;
        newUpgradeScreen?.Hide();
        if (msg is not null)
        {
            AD.OpenMSGRect(msg);
        }
    }
}
