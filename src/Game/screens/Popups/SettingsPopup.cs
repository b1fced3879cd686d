/*
 * Ties four toggles to the game's stored switches and holds a named pause between Open and Close.
 * Awake restores the vibration setting and builds the change handlers; OnEnable loads the toggles
 * before attaching those handlers, and OnDisable detaches them. A flipped toggle goes through
 * Apply, which stores the value and then raises SettingOn or SettingOff. A ConsentPause listens
 * for the same enabled span.
 */
using Engine;
using Engine.UI;
using VelkinKit;
using VelkinKit.MobileNotifications;

/// <summary>
/// The settings popup: sound, music, vibration and notification switches, the privacy policy,
/// the user agreement and the game's version. It pauses the game while open.
/// </summary>
public sealed class SettingsPopup : Component
{
    public const string TimeControl = "settingsPopup";
    public const string VibrationKey = "SETTINGS_VIBRATION_ENABLED";
    public const string HomeScreenMissing = "homeScreen == null";

    public bool pauseGame = true;
    public UIView? uieg;
    public Button? privacyPolicyButton;
    public Button? YHXYButton;
    public Toggle? sfxToggle;
    public Toggle? musicToggle;
    public Toggle? vibrationToggle;
    public Toggle? notificationsToggle;
    public TextLabel? gameVersionTxt;

    /// <summary>
    /// Built once in Awake and kept, because OnDisable must remove the very instances that OnEnable
    /// added.
    /// </summary>
    private Action<bool>? sfxChanged;
    private Action<bool>? musicChanged;
    private Action<bool>? vibrationChanged;
    private Action<bool>? notificationsChanged;
    private ConsentPause? consent;

    /// <summary>
    /// The argument is the name given to Apply: "SFX", "Music", "Vibration" or "Notification".
    /// </summary>
    public event Action<string>? SettingOn;

    public event Action<string>? SettingOff;

    public void Open()
    {
        uieg?.Show(false);
        if (pauseGame)
        {
            TimeMachine.SetTimeScale(TimeControl, 0f);
        }

        AD.CloseHutui();
    }

    /// <summary>
    /// The window is hidden and the pause released before the home screen is looked up, so a scene
    /// without one still closes the popup and only logs an error.
    /// </summary>
    public void Close()
    {
        uieg?.Hide(false);
        if (pauseGame)
        {
            TimeMachine.RemoveTimeScaleControl(TimeControl);
        }

        var home = EngineObject.FindObjectOfType<HomeScreen>();
        if (home is null)
        {
            VelkinDebugger.Log(nameof(SettingsPopup), HomeScreenMissing, LogType.Error);
            return;
        }

        // Inactive objects are searched too, so a closed shop is found and then ruled out by its
        // active state; a missing shop counts as closed.
        var shop = EngineObject.FindObjectOfType<Shop>(includeInactive: true);
        if (shop is null || !shop.GameObject.ActiveInHierarchy)
        {
            home.ShowHuTui();
        }
    }

    public void OpenPrivacyPolicy() => Platform.OpenPrivacyPolicy();

    public void OpenYHXY() => Platform.OpenUserAgreementByWeb();

    protected override void Awake()
    {
        if (gameVersionTxt is not null)
        {
            // Build metadata after '+' (the commit) is for bug reports, not for the player's screen.
            var version = Application.Version;
            var plus = version.IndexOf('+', StringComparison.Ordinal);
            // "1.4.2+ab12" has its plus at 5 and shows "V1.4.2". With no plus the index is -1 and
            // the whole version is shown.
            gameVersionTxt.text = "V" + (plus > 0 ? version[..plus] : version);
        }

        // Vibration is on until the player has saved a choice, since the default is 1.
        PlayerHaptics.Enabled = Prefs.GetInt(VibrationKey, 1) == 1;
        // The toggles mean "on" while the players store "muted", so the value is negated here and
        // again when OnEnable reads it back.
        sfxChanged = on => Apply(on, "SFX", static v => SFXPlayer.IsMuted = !v);
        musicChanged = on => Apply(on, "Music", static v => MusicPlayer.IsMuted = !v);
        vibrationChanged = on => Apply(on, "Vibration", static v =>
        {
            PlayerHaptics.Enabled = v;
            // Saved here because Awake restores the vibration state from this key.
            Prefs.SetInt(VibrationKey, v ? 1 : 0);
        });
        notificationsChanged = on => Apply(on, "Notification", static v => NotificationsManager.IsMuted = !v);
        consent = new ConsentPause(this);
        privacyPolicyButton?.OnClick.AddListener(OpenPrivacyPolicy);
        YHXYButton?.OnClick.AddListener(OpenYHXY);
    }

    protected override void OnEnable()
    {
        // Set before listening: the switches show the saved state without writing it back.
        SetSwitch(sfxToggle, !SFXMuted());
        SetSwitch(musicToggle, !MusicPlayer.IsMuted);
        SetSwitch(vibrationToggle, PlayerHaptics.Enabled);
        SetSwitch(notificationsToggle, !NotificationsManager.IsMuted);
        sfxToggle?.OnValueChanged.AddListener(sfxChanged!);
        musicToggle?.OnValueChanged.AddListener(musicChanged!);
        vibrationToggle?.OnValueChanged.AddListener(vibrationChanged!);
        notificationsToggle?.OnValueChanged.AddListener(notificationsChanged!);
        consent!.Listen();
    }

    protected override void OnDisable()
    {
        sfxToggle?.OnValueChanged.RemoveListener(sfxChanged!);
        musicToggle?.OnValueChanged.RemoveListener(musicChanged!);
        vibrationToggle?.OnValueChanged.RemoveListener(vibrationChanged!);
        notificationsToggle?.OnValueChanged.RemoveListener(notificationsChanged!);
        consent!.Stop();
    }

    // The sound player reports an error when asked before it has started; the popup then shows sound on.
    private static bool SFXMuted() => SFXPlayer.IsInitialized && SFXPlayer.IsMuted;

    private static void SetSwitch(Toggle? toggle, bool on)
    {
        if (toggle is not null)
        {
            toggle.IsOn = on;
            toggle.GetComponent<SwitchToggle>()?.Snap();
        }
    }

    /// <summary>
    /// Storing comes first, so listeners of the events already see the new state. Turning music off
    /// sets MusicPlayer.IsMuted to true and then raises SettingOff with "Music".
    /// </summary>
    private void Apply(bool on, string name, Action<bool> store)
    {
        store(on);
        if (on)
        {
            SettingOn?.Invoke(name);
        }
        else
        {
            SettingOff?.Invoke(name);
        }
    }
}
