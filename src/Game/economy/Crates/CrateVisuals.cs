/*
 * Moves the crate's parts in LateUpdate. OnEnable resets the state for a new drop and subscribes
 * to the dropper, whose landing event reaches OnLanded; that stamps foldStart, and from then on
 * LateUpdate folds the parachute instead of swaying it. The lid is independent of the landing and
 * follows the Animator's "Open" flag, polled each frame. The dropper must be assigned before the
 * component is enabled, or the landing is missed.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Effects;
using VelkinKit;

/// <summary>
/// The supply crate's looks in motion: the parachute sways on the way down and folds away on
/// landing, dust bursts from the ground, and the lid swings open while the crate's "Open" is
/// set. Runs on real time, because the landing freezes the game.
/// </summary>
public sealed class CrateVisuals : Component
{
    private static readonly int OpenId = Animator.StringToHash("Open");

    public CrateDropper? dropper;
    public Animator? animator;
    public Transform? parachute;
    public Transform? lid;
    public ParticleSystem? dust;
    public ScaleMotionControl? marker;
    public float lidOpenAngle = -110f;
    public float lidSpeed = 4f;
    public float foldDuration = 0.35f;

    private Action? landed;
    private float lidOpen;
    /// <summary>
    /// Negative until the crate lands, then the unscaled time of the landing.
    /// </summary>
    private float foldStart = -1f;
    private float swayTime;
    private bool wasOpen;

    public bool ParachuteFolded => parachute is null || !parachute.GameObject.ActiveSelf;

    protected override void OnEnable()
    {
        lidOpen = 0f;
        foldStart = -1f;
        wasOpen = false;
        if (parachute is not null)
        {
            parachute.GameObject.SetActive(true);
            parachute.LocalScale = Vector3.One;
        }

        if (dropper is not null)
        {
            landed ??= OnLanded;
            dropper.OnCrateLanded += landed;
        }
    }

    protected override void OnDisable()
    {
        marker?.Hide(true);
        if (dropper is not null && landed is not null)
        {
            dropper.OnCrateLanded -= landed;
        }
    }

    protected override void LateUpdate()
    {
        var dt = Time.UnscaledDeltaTime;
        if (parachute is not null && parachute.GameObject.ActiveSelf)
        {
            if (foldStart < 0f)
            {
                swayTime += dt;
                var sway = MathF.Sin(swayTime * 2.4f) * 6f;
                parachute.LocalRotation = QuaternionUtil.Euler(new Vector3(sway, 0f, sway * 0.6f));
            }
            else
            {
                // Halfway, after 0.175 s of the default 0.35, the scale is (1.15, 0.5, 1.15), so
                // the canopy spreads as it flattens. Deactivating it at the end makes
                // ParachuteFolded true and stops this branch.
                var t = MathUtil.Clamp01((Time.UnscaledTime - foldStart) / foldDuration);
                parachute.LocalScale = new Vector3(1f + 0.3f * t, 1f - t, 1f + 0.3f * t);
                if (t >= 1f)
                {
                    parachute.GameObject.SetActive(false);
                }
            }
        }

        if (lid is not null && animator is not null)
        {
            var open = animator.GetBool(OpenId);
            // Acts only on the change to open, so the marker is told to hide once and not on every
            // frame.
            if (open && !wasOpen)
            {
                marker?.Hide(false);
            }

            wasOpen = open;
            var target = open ? 1f : 0f;
            // lidOpen runs between 0 and 1, in 0.25 s at the default speed. The easing opens fast
            // and settles slowly: 0.5 becomes 1 - 0.25 = 0.75, which puts the lid at -82.5
            // degrees.
            lidOpen = MoveTowards(lidOpen, target, lidSpeed * dt);
            var eased = 1f - (1f - lidOpen) * (1f - lidOpen);
            lid.LocalRotation = QuaternionUtil.Euler(new Vector3(lidOpenAngle * eased, 0f, 0f));
        }
    }

    private void OnLanded()
    {
        foldStart = Time.UnscaledTime;
        marker?.Show(false);
        if (dust is not null)
        {
            dust.Clear();
            dust.Play();
        }
    }

    private static float MoveTowards(float value, float target, float step) =>
        value < target ? MathF.Min(value + step, target) : MathF.Max(value - step, target);
}
