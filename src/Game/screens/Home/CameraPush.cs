/*
 * Moves a camera from its resting place to a given point while the component is enabled. OnEnable
 * records the resting place, LateUpdate advances t and moves the camera, and OnDisable puts it
 * straight back in one step.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// The nightmare transition's camera: while its object is active the main camera glides towards
/// a closer point; switched off, it glides back.
/// </summary>
public sealed class CameraPush : Component
{
    public Camera? targetCamera;
    public Vector3 pushedPosition;
    public float seconds = 1.2f;

    private Vector3 restPosition;
    private float t;
    private bool hasRest;

    public static GameObject Build(Camera camera, Vector3 pushedPosition)
    {
        var go = new GameObject("Nightmare Camera");
        var push = go.AddComponent<CameraPush>();
        push.targetCamera = camera;
        push.pushedPosition = pushedPosition;
        go.SetActive(false);
        return go;
    }

    protected override void OnEnable()
    {
        // Recorded once, and only when a camera is set, so an enabling before Build assigns it
        // stores nothing.
        if (targetCamera is not null && !hasRest)
        {
            restPosition = targetCamera.Transform.Position;
            hasRest = true;
        }
    }

    protected override void OnDisable()
    {
        if (targetCamera is not null && hasRest)
        {
            targetCamera.Transform.Position = restPosition;
        }

        // Lets the next enabling run the whole move again.
        t = 0f;
    }

    protected override void LateUpdate()
    {
        if (targetCamera is null || t >= 1f)
        {
            return;
        }

        // Unscaled time keeps the move going while the game is paused; zero or negative seconds
        // arrive in one frame.
        t = seconds <= 0f ? 1f : MathF.Min(1f, t + Time.UnscaledDeltaTime / seconds);
        // Fast start, soft stop: t = 0.5 gives 1 - 0.125 = 0.875 of the way.
        var e = 1f - ((1f - t) * (1f - t) * (1f - t));
        targetCamera.Transform.Position = Vector3.Lerp(restPosition, pushedPosition, e);
    }
}
