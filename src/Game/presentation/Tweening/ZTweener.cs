using System.Numerics;
using Engine;

namespace VelkinKit.ZTweeners;

/// <summary>
/// Builds and starts tweens on values, transforms and UI. Every builder takes the tween to reuse
/// (a new one is made when none is given), the subject, the target, the duration and the host;
/// tweens without a host run on the global <see cref="ZTweenPlayer"/>. A builder clears the
/// tween's events and starts it at once, so listeners added to what it returns hear from the
/// second step on; with no delay and no duration the run is over when the builder returns (to
/// hear such a run, <c>Construct</c>, add the listeners, then <see cref="PlayTween"/>).
/// </summary>
public static partial class ZTweener
{
    private const string LoggerName = "ZTweener";
    private const string PlayerObjectName = "ZTweenPlayer";

    /// <summary>The global host, made once per run by <see cref="Initialize"/>.</summary>
    public static ZTweenPlayer? tweenPlayer;

    // The run the host belongs to: a new engine run in the same process (tests) gets its own host.
    private static EngineRuntime? playerRuntime;

    /// <summary>Creates the global host "ZTweenPlayer", kept across scene loads. Start-up calls it once.</summary>
    public static void Initialize()
    {
        if (tweenPlayer.Alive() && ReferenceEquals(playerRuntime, EngineRuntime.Current))
        {
            return;
        }

        var host = new GameObject(PlayerObjectName);
        tweenPlayer = host.AddComponent<ZTweenPlayer>();
        playerRuntime = EngineRuntime.Current;
        EngineObject.DontDestroyOnLoad(host);
    }

    /// <summary>Restarts the tween: a running one is stopped first; a tween without a host gets the global one.</summary>
    public static void PlayTween(ZTween tween)
    {
        if (tween.IsPlaying)
        {
            tween.Stop();
        }

        if (!tween.Player.Alive())
        {
            Initialize();
            tween.Player = tweenPlayer;
        }

        tween.Play();
    }

    /// <summary>Tweens a float through the tween's own update action. The tween must be given (it carries that action).</summary>
    public static ZTweenFloat? FloatChange(ZTweenFloat? tween, float value, float target, float duration, Component? player = null)
    {
        if (tween is null)
        {
            VelkinDebugger.Log(LoggerName, "You can't use null float tweens.", LogType.Error);
            return null;
        }

        tween.Construct(value, target, duration, player);
        PlayTween(tween);
        return tween;
    }

    /// <summary>Tweens a colour value; read the tween's <see cref="ZTweenColor.CurColor"/> as it runs.</summary>
    public static ZTweenColor ChangeColor(ZTweenColor? tween, Color color, Color target, float duration, Component? player = null)
    {
        tween ??= new ZTweenColor();
        tween.Construct(color, target, duration, player);
        PlayTween(tween);
        return tween;
    }

    public static ZTweenVector3 Scale(ZTweenVector3? tween, Transform transform, Vector3 target, float duration, Component? player = null) =>
        Vector(tween, transform, transform.LocalScale, target, duration, player, VectorChannel.LocalScale);

    public static ZTweenVector3 Move(ZTweenVector3? tween, Transform transform, Vector3 target, float duration, Component? player = null) =>
        Vector(tween, transform, transform.Position, target, duration, player, VectorChannel.Position);

    public static ZTweenVector3 MoveLocal(ZTweenVector3? tween, Transform transform, Vector3 target, float duration, Component? player = null) =>
        Vector(tween, transform, transform.LocalPosition, target, duration, player, VectorChannel.LocalPosition);

    /// <summary>Tweens the world Euler angles component by component (degrees, no wrapping).</summary>
    public static ZTweenVector3 Euler(ZTweenVector3? tween, Transform transform, Vector3 target, float duration, Component? player = null) =>
        Vector(tween, transform, transform.EulerAngles, target, duration, player, VectorChannel.EulerAngles);

    public static ZTweenVector3 EulerLocal(ZTweenVector3? tween, Transform transform, Vector3 target, float duration, Component? player = null) =>
        Vector(tween, transform, transform.LocalEulerAngles, target, duration, player, VectorChannel.LocalEulerAngles);

    public static ZTweenQuaternion Rotate(ZTweenQuaternion? tween, Transform transform, Quaternion target, float duration, Component? player = null) =>
        Rotation(tween, transform, transform.Rotation, target, duration, player, local: false);

    public static ZTweenQuaternion RotateLocal(ZTweenQuaternion? tween, Transform transform, Quaternion target, float duration, Component? player = null) =>
        Rotation(tween, transform, transform.LocalRotation, target, duration, player, local: true);

    private enum VectorChannel
    {
        LocalScale,
        Position,
        LocalPosition,
        EulerAngles,
        LocalEulerAngles,
    }

    private static ZTweenVector3 Vector(ZTweenVector3? tween, Transform transform, Vector3 start, Vector3 target, float duration, Component? player, VectorChannel channel)
    {
        var t = tween ?? new ZTweenVector3();
        t.Construct(start, target, duration, player);
        t.OnUpdated += () =>
        {
            if (!SubjectAlive(t, transform.GameObject))
            {
                return;
            }

            var value = t.CurValue;
            switch (channel)
            {
                case VectorChannel.LocalScale:
                    transform.LocalScale = value;
                    break;
                case VectorChannel.Position:
                    transform.Position = value;
                    break;
                case VectorChannel.LocalPosition:
                    transform.LocalPosition = value;
                    break;
                case VectorChannel.EulerAngles:
                    transform.EulerAngles = value;
                    break;
                default:
                    transform.LocalEulerAngles = value;
                    break;
            }
        };
        PlayTween(t);
        return t;
    }

    private static ZTweenQuaternion Rotation(ZTweenQuaternion? tween, Transform transform, Quaternion start, Quaternion target, float duration, Component? player, bool local)
    {
        var t = tween ?? new ZTweenQuaternion();
        t.Construct(start, target, duration, player);
        t.OnUpdated += () =>
        {
            if (!SubjectAlive(t, transform.GameObject))
            {
                return;
            }

            if (local)
            {
                transform.LocalRotation = t.CurValue;
            }
            else
            {
                transform.Rotation = t.CurValue;
            }
        };
        PlayTween(t);
        return t;
    }

    // A subject destroyed mid-run (its tween running on another host) ends the tween instead of
    // writing to a dead object.
    private static bool SubjectAlive(ZTween tween, EngineObject subject)
    {
        if (subject.Alive())
        {
            return true;
        }

        tween.Stop();
        return false;
    }
}
