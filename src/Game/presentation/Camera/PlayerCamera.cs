/*
 * Adjusts the virtual camera's followOffset each frame. Start records the authored offset as the
 * default and subscribes to the player attacker's target switches, which set curTarget. Update
 * turns that target into a wanted offset and damps toward it, and OnDestroy removes the
 * subscription.
 */
using System.Numerics;
using Engine;
using Engine.Cameras;

namespace VelkinKit;

/// <summary>
/// Eases the level camera's follow offset: back to its default, or leaning up to
/// <see cref="maxLookAhead"/> toward the player's current target.
/// </summary>
public class PlayerCamera : Component
{
    public float dampingSmoothTime = 1f;
    public float maxLookAhead = 1f;

    protected VirtualCamera? cam;
    protected PlayerMotor? playerMotor;
    protected CharacterAttacker? playerAttacker;
    protected Transform? curTarget;
    protected Vector3 defaultOffset;
    protected Vector3 camVelocity;
    protected Vector3 targetOffset;

    private Action<GameObject?>? switchListener;

    public Vector3 DefaultOffset => defaultOffset;

    public Vector3 TargetOffset => targetOffset;

    public Transform? CurTarget => curTarget;

    protected override void Start()
    {
        playerMotor = LevelManager.PlayerMotor;
        playerAttacker = LevelManager.PlayerAttacker;
        cam = GetComponent<VirtualCamera>();
        if (playerAttacker is not null)
        {
            // The delegate is kept in a field so that OnDestroy can remove the one added here.
            switchListener ??= OnSwitchTarget;
            playerAttacker.OnSwitchTarget += switchListener;
        }

        if (cam is not null)
        {
            // Must be read before Update starts changing followOffset, since this value is what
            // the camera eases back to.
            defaultOffset = cam.followOffset;
            targetOffset = defaultOffset;
        }
    }

    protected override void OnDestroy()
    {
        if (playerAttacker is not null && switchListener is not null)
        {
            playerAttacker.OnSwitchTarget -= switchListener;
        }
    }

    protected override void Update()
    {
        if (cam is null)
        {
            return;
        }

        // Checked each frame because the target or the player can be destroyed without a switch
        // being reported; the offset then returns to the default.
        if (curTarget is not null && curTarget.GameObject.IsAlive && playerMotor.Alive())
        {
            // The lean is the vector from player to target, cut to maxLookAhead. With a limit of
            // 1, a target at (3, 0, 4) from the player gives (0.6, 0, 0.8).
            var lean = VectorUtil.ClampMagnitude(curTarget.Position - playerMotor!.Transform.Position, maxLookAhead);
            targetOffset = defaultOffset + lean;
        }
        else
        {
            targetOffset = defaultOffset;
        }

        // camVelocity carries the damping speed between frames, so a change of target bends the
        // motion instead of restarting it.
        cam.followOffset = VectorUtil.SmoothDamp(cam.followOffset, targetOffset, ref camVelocity, dampingSmoothTime, float.PositiveInfinity, Time.DeltaTime);
    }

    /// <summary>The attacker's target changed: lean toward it, or back to the default with none.</summary>
    public void OnSwitchTarget(GameObject? target) => curTarget = target.Alive() ? target!.Transform : null;
}
