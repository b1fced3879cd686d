using Engine;
using VelkinKit;

/// <summary>The level's player side: the player's motor and health, the camera shaker and the joystick.</summary>
public sealed partial class LevelManager
{
#pragma warning disable CA2211 // The level's shaker is a plain static slot that every caller reads.
    public static CameraShaker? cameraShaker;
#pragma warning restore CA2211

    /// <summary>The scene's joystick (found in the scene when the level data leaves it unset).</summary>
    public VelkinKit.Joystick? joystick;

    private Action? reviveListener;
    private Healthy? listenedHealthy;

    public static PlayerMotor? PlayerMotor { get; private set; }

    /// <summary>Stops the joystick, then completes the current level.</summary>
    public static void CompleteLevel()
    {
        Instance?.joystick?.Deactivate();
        ProgressManager.CompleteCurrentLevel();
    }

    /// <summary>Stops the joystick, then fails the current level.</summary>
    public static void FailLevel()
    {
        Instance?.joystick?.Deactivate();
        ProgressManager.FailCurrentLevel();
    }

    /// <summary>Releases any held finger (a zero value) and makes the joystick active again at once.</summary>
    public void RefreshJoystick()
    {
        if (joystick is null)
        {
            return;
        }

        joystick.Deactivate();
        joystick.Activate();
    }

    public VelkinKit.Joystick? Joystick() => joystick;

    protected override void OnEnable()
    {
        listenedHealthy = PlayerHealthy;
        if (listenedHealthy is not null)
        {
            reviveListener ??= OnPlayerRevived;
            listenedHealthy.OnRevive += reviveListener;
        }
    }

    protected override void OnDisable()
    {
        if (listenedHealthy is not null && reviveListener is not null)
        {
            listenedHealthy.OnRevive -= reviveListener;
        }

        listenedHealthy = null;
    }

    static partial void ResetPlayerStatics()
    {
        PlayerMotor = null;
        cameraShaker = null;
        ResetAttackerStatics();
    }

    partial void FindPlayer()
    {
        PlayerMotor = FindObjectOfType<PlayerMotor>();
        PlayerHealthy = PlayerMotor?.GetComponent<Healthy>();
        cameraShaker = FindObjectOfType<CameraShaker>();
        if (joystick is null)
        {
            joystick = FindObjectOfType<VelkinKit.Joystick>();
        }

        FindAttacker();
    }

    /// <summary>Filled by the attacker's side of the level: finds the player's attacker.</summary>
    partial void FindAttacker();

    static partial void ResetAttackerStatics();

    private void OnPlayerRevived()
    {
        if (joystick is not null && !joystick.IsActive)
        {
            joystick.Activate();
        }
    }
}
