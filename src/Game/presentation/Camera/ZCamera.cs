/*
 * Serves view, shake and flash requests, called directly or relayed by GlobalCamMan, to which
 * Awake subscribes. CoverView asks ComputeCover for the pose and field of view, then applies them
 * through SetPose at once or over time in Covering. SetPose also moves normalPos, the rest
 * position that Shaking offsets from, so a shake follows a moving view. Each effect has its own
 * routine field, and a new request replaces the running routine of its kind. Transitions, shakes
 * and flashes advance on game time.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using VelkinKit;

namespace DOrozezuro;

/// <summary>
/// A plain camera that shows a world rectangle (<see cref="ZCameraView"/>) whatever the screen's
/// aspect: it fills the screen with the view or fits the whole view in, by moving the camera or
/// changing its field of view, eased over a transition. It can also shake and flash the screen.
/// </summary>
public class ZCamera : Component
{
    public const string FitInsideNotDevelopedError = "FitInside is not developed yet!";

    /// <summary>
    /// FitInside keeps the camera's frame within the view, so one axis of the view may be cropped.
    /// Envelope makes the frame surround the view, which may leave spare room on one axis.
    /// </summary>
    public enum CoveringType
    {
        FitInside = 0,
        Envelope = 1,
    }

    public enum Pivot
    {
        Center = 0,
        Top = 1,
        Bottom = 2,
        Left = 3,
        Right = 4,
        TopLeft = 5,
        TopRight = 6,
        BottomLeft = 7,
        BottomRight = 8,
    }

    /// <summary>
    /// Pos keeps the field of view and changes the distance to the view; FoV keeps the distance and
    /// changes the field of view.
    /// </summary>
    public enum AdaptionType
    {
        Pos = 0,
        FoV = 1,
    }

    public ZCameraView? initialView;
    public AdaptionType camAdaptionType;
    public Image? flasher;

    protected Camera? myCam;
    protected Vector3 normalPos;
    protected Routine? coveringEnum;
    protected Routine? shakingEnum;
    protected Routine? flashingEnum;

    /// <summary>
    /// The delegates are stored so that OnDestroy removes the ones Awake added.
    /// </summary>
    private Action<ZCameraView, float, float, Action?>? changeViewListener;
    private Action<float, float>? shakeListener;
    private Action<FlashData>? flashListener;

    /// <summary>The rest position shakes return to: wherever the last view change left the camera.</summary>
    public Vector3 NormalPos => normalPos;

    public bool IsShaking => shakingEnum is not null && shakingEnum.IsRunning;

    protected override void Awake()
    {
        myCam = GetComponent<Camera>();
        if (initialView is not null)
        {
            CoverView(initialView, 0f, 0f, null);
        }

        // Sets the rest position even when no initial view has placed the camera.
        normalPos = Transform.Position;
        // The events exist only after this call, and a repeated call keeps the existing ones, so
        // it is made before subscribing.
        GlobalCamMan.Initialize();
        changeViewListener ??= CoverView;
        shakeListener ??= Shake;
        flashListener ??= Flash;
        GlobalCamMan.OnChangeView!.AddListener(changeViewListener);
        GlobalCamMan.OnShake!.AddListener(shakeListener);
        GlobalCamMan.OnFlash!.AddListener(flashListener);
    }

    protected override void OnDestroy()
    {
        // A null listener means Awake did not run, so there is nothing to remove. The three are
        // assigned together, hence one check.
        if (changeViewListener is null)
        {
            return;
        }

        // The events can already be null if GlobalCamMan.ResetStatics ran first.
        GlobalCamMan.OnChangeView?.RemoveListener(changeViewListener);
        GlobalCamMan.OnShake?.RemoveListener(shakeListener!);
        GlobalCamMan.OnFlash?.RemoveListener(flashListener!);
    }

    protected override void OnDisable()
    {
        // Routines end with the object: leave the camera at rest and the flasher hidden.
        if (shakingEnum is not null)
        {
            shakingEnum = null;
            Transform.Position = normalPos;
        }

        if (flashingEnum is not null)
        {
            flashingEnum = null;
            HideFlasher();
        }

        // A transition cut short here stays at the pose it had reached, and its callback does not
        // run.
        coveringEnum = null;
    }

    /// <summary>Editor tooling: covers the view at once.</summary>
    public void CoverViewEditor(ZCameraView view)
    {
        // In the editor Awake may not have run, so the camera is looked up here.
        myCam ??= GetComponent<Camera>();
        CoverView(view, 0f, 0f, null);
    }

    /// <summary>
    /// A null or destroyed view is ignored without calling onReachedView. A newer request replaces
    /// a running transition, whose own callback is then dropped.
    /// </summary>
    public void CoverView(ZCameraView view, float delay, float duration, Action? onReachedView)
    {
        if (view is null || !view.IsAlive)
        {
            return;
        }

        var t = Transform;
        var targetPosition = t.Position;
        var fov = myCam?.fieldOfView ?? 60f;
        // Saved because ComputeCover overwrites fov through its ref parameter, and the transition
        // needs both ends.
        var startFov = fov;
        ComputeCover(view, ref targetPosition, ref fov, out var targetRotation);

        if (delay > 0f || duration > 0.001f)
        {
            coveringEnum?.Stop();
            coveringEnum = null;
            // An inactive object falls through to the immediate path below, so the view is still
            // reached and the callback still runs, without the delay.
            if (GameObject.ActiveInHierarchy)
            {
                coveringEnum = StartRoutine(Covering(t.Position, t.Rotation, startFov, targetPosition, targetRotation, fov, delay, duration, onReachedView));
                return;
            }
        }

        coveringEnum?.Stop();
        coveringEnum = null;
        SetPose(targetPosition, targetRotation, fov);
        onReachedView?.Invoke();
    }

    /// <summary>Shakes around the rest position for the duration, every axis by up to ±power.</summary>
    public void Shake(float power, float duration)
    {
        // While a shake runs, the camera stands at a random offset from its rest position. Reading
        // that as the new rest position would make repeated shakes drift.
        if (shakingEnum is not null && shakingEnum.IsRunning)
        {
            shakingEnum.Stop();
        }
        else
        {
            // At rest the camera is wherever it stands now, also after something else moved it.
            normalPos = Transform.Position;
        }

        shakingEnum = null;
        if (GameObject.ActiveInHierarchy)
        {
            shakingEnum = StartRoutine(Shaking(power, duration));
        }
    }

    public void Flash(FlashData data)
    {
        // The running flash is stopped first, so two routines do not write the flasher's opacity
        // together.
        flashingEnum?.Stop();
        flashingEnum = null;
        if (flasher is null || data is null)
        {
            return;
        }

        if (!GameObject.ActiveInHierarchy)
        {
            HideFlasher();
            return;
        }

        flashingEnum = StartRoutine(Flashing(data));
    }

    /// <summary>Where and how the camera must stand to cover the view (see the class summary).</summary>
    protected void ComputeCover(ZCameraView view, ref Vector3 position, ref float fov, out Quaternion rotation)
    {
        var vt = view.Transform;
        var forward = vt.Forward;
        var up = vt.Up;
        var right = vt.Right;
        var centre = vt.Position;
        // The camera stands on the view's forward side and looks back at it, hence the negated
        // forward.
        rotation = QuaternionUtil.LookRotation(-forward, up);

        var a = myCam?.Aspect ?? Screen.Aspect;
        var w = view.Width;
        var h = view.Height;
        // Checked before the divisions below. The rotation is already set by now, while position
        // and fov keep the values the caller passed in.
        if (h <= 0f || w <= 0f)
        {
            Log.Warning($"ZCamera: view '{view.Name}' has no area ({w} x {h}).");
            return;
        }

        var r = w / h;
        // This distance stays in use in FoV mode; in Pos mode it is replaced below.
        var d = Vector3.Distance(centre, Transform.Position);
        var covering = view.CoveringType();
        var pivot = view.Pivot();
        var fitInside = covering == CoveringType.FitInside;

        // True when the frame's width is set equal to the view's width, otherwise the heights are
        // matched. For Envelope this happens when the screen is narrower than the view, for
        // FitInside when it is wider. Equal aspects match the height, with an overhang of 0.
        var widthMatched = (a > r && fitInside) || (a < r && !fitInside);
        float s;
        float o;
        if (widthMatched)
        {
            // s is the world height the camera must see, and o is half the difference on the
            // unmatched axis. An Envelope view of 20 x 10 on an aspect of 1.6 gives s = 12.5 and o
            // = 1.25.
            s = w / a;
            o = MathF.Abs(s - h) * 0.5f;
        }
        else
        {
            s = h;
            // For an Envelope view of 10 x 10 on an aspect of 2, the frame is 20 wide, which
            // leaves 5 on either side.
            o = MathF.Abs(h * a - w) * 0.5f;
        }

        if (camAdaptionType == AdaptionType.FoV)
        {
            // Half the height over the distance is the tangent of half the angle: s = 10 at d = 5
            // gives 90 degrees. The lower bound on d avoids dividing by zero when the camera
            // stands at the view's centre.
            fov = 2f * MathF.Atan(s * 0.5f / MathF.Max(d, 1e-4f)) * MathUtil.Rad2Deg;
        }
        else
        {
            // The same relation solved for distance: s = 10 with a field of view of 90 degrees
            // gives d = 5.
            d = s * 0.5f / MathF.Tan(fov * 0.5f * MathUtil.Deg2Rad);
        }

        var shift = Vector3.Zero;
        var needsOffset = false;
        // Only the unmatched axis has room to move, so a pivot on the other axis has no effect.
        if (widthMatched)
        {
            switch (pivot)
            {
                case Pivot.Top or Pivot.TopLeft or Pivot.TopRight:
                    // Moving down by o lines up the top edges. In the 12.5 high frame around a 10
                    // high view, the top goes from 6.25 to 5 above the centre.
                    shift = -o * up;
                    needsOffset = true;
                    break;
                case Pivot.Bottom or Pivot.BottomLeft or Pivot.BottomRight:
                    shift = o * up;
                    needsOffset = true;
                    break;
            }
        }
        else
        {
            switch (pivot)
            {
                case Pivot.Left or Pivot.TopLeft or Pivot.BottomLeft:
                    // Left and right follow the view's own right axis: moving by +o puts the
                    // frame's edge on the view's edge on the negative side of that axis.
                    shift = o * right;
                    needsOffset = true;
                    break;
                case Pivot.Right or Pivot.TopRight or Pivot.BottomRight:
                    shift = -o * right;
                    needsOffset = true;
                    break;
            }
        }

        if (fitInside && needsOffset)
        {
            Log.Error(FitInsideNotDevelopedError);
            return;
        }

        position = centre + d * forward + shift;
    }

    private void SetPose(Vector3 position, Quaternion rotation, float fov)
    {
        Transform.SetPositionAndRotation(position, rotation);
        // The rest position moves with the pose, so a running shake continues around the new place
        // and ends there.
        normalPos = position;
        if (myCam is not null)
        {
            myCam.fieldOfView = fov;
        }
    }

    private IEnumerator Covering(Vector3 fromPos, Quaternion fromRot, float fromFov, Vector3 toPos, Quaternion toRot, float toFov, float delay, float duration, Action? onReachedView)
    {
        if (delay > 0.001f)
        {
            yield return Yielders.GetWaitForSeconds(delay);
        }

        if (duration > 0.001f)
        {
            var start = Time.GameTime;
            while (true)
            {
                // Progress comes from elapsed game time, not a frame count, so the frame rate does
                // not change the length of the transition.
                var t = (Time.GameTime - start) / duration;
                if (t >= 1f)
                {
                    break;
                }

                var e = MotionEquations.EaseInOut(t, 2);
                SetPose(fromPos + (toPos - fromPos) * e, QuaternionUtil.SlerpUnclamped(fromRot, toRot, e), MathUtil.LerpUnclamped(fromFov, toFov, e));
                yield return null;
            }
        }

        // The loop leaves before applying t = 1, so the exact end pose is set here. This also
        // covers a transition that has a delay but no duration.
        SetPose(toPos, toRot, toFov);
        // Cleared before the callback, so a callback that starts another CoverView does not have
        // its new routine forgotten.
        coveringEnum = null;
        onReachedView?.Invoke();
    }

    private IEnumerator Shaking(float power, float duration)
    {
        var start = Time.GameTime;
        while (Time.GameTime - start < duration)
        {
            var offset = new Vector3(Rand.Range(-power, power), Rand.Range(-power, power), Rand.Range(-power, power));
            // Each offset is added to normalPos and not to the current position, so the random
            // steps do not add up.
            Transform.Position = normalPos + offset;
            yield return null;
        }

        Transform.Position = normalPos;
        shakingEnum = null;
    }

    private IEnumerator Flashing(FlashData data)
    {
        var f = flasher!;
        // Takes the flash's colour but starts transparent, so activating the image does not show a
        // sudden block of colour.
        f.color = new Color(data.Color.R, data.Color.G, data.Color.B, 0f);
        f.GameObject.SetActive(true);
        if (data.ShowDuration > 0f)
        {
            var start = Time.GameTime;
            for (var t = 0f; t < 1f; t = (Time.GameTime - start) / data.ShowDuration)
            {
                // With a power of 0.8 and a rise of 0.5 seconds, the opacity after 0.25 seconds is
                // 0.4.
                SetFlashAlpha(data.Power * t);
                yield return null;
            }
        }

        // Sets the exact peak, which the loop stops short of and which a zero ShowDuration would
        // skip.
        SetFlashAlpha(data.Power);
        if (data.VisibleDuration > 0f)
        {
            yield return Yielders.GetWaitForSeconds(data.VisibleDuration);
        }

        if (data.HideDuration > 0f)
        {
            var start = Time.GameTime;
            for (var t = 0f; t < 1f; t = (Time.GameTime - start) / data.HideDuration)
            {
                // The eased progress is subtracted from 1, so the opacity falls from the peak
                // toward 0 as t grows.
                SetFlashAlpha(data.Power * (1f - MotionEquations.EaseIn(t, 2)));
                yield return null;
            }
        }

        HideFlasher();
        flashingEnum = null;
    }

    private void SetFlashAlpha(float alpha)
    {
        if (flasher is not null)
        {
            var c = flasher.color;
            flasher.color = new Color(c.R, c.G, c.B, alpha);
        }
    }

    private void HideFlasher()
    {
        // The image can be destroyed before the camera is disabled, so its life is checked as well
        // as the reference.
        if (flasher is not null && flasher.IsAlive)
        {
            SetFlashAlpha(0f);
            flasher.GameObject.SetActive(false);
        }
    }
}
