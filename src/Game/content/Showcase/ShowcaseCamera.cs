using System.Numerics;
using Engine;

namespace SkullSiege.Content;

/// <summary>Keeps the main camera high behind the player, easing after it.</summary>
public sealed class ShowcaseCamera : Component
{
    public Transform? target;
    public Vector3 offset = new(0f, 24f, -17f);
    public float sharpness = 4f;

    private Vector3 focus;

    protected override void Start() => focus = target?.Position ?? Vector3.Zero;

    protected override void LateUpdate()
    {
        var camera = Engine.Rendering.Camera.Main;
        if (target is null || camera is null)
        {
            return;
        }

        // Frame-rate independent easing; the view leads a little above the player's feet.
        focus = Vector3.Lerp(focus, target.Position, 1f - MathF.Exp(-sharpness * Time.DeltaTime));
        camera.Transform.Position = focus + offset;
        camera.Transform.LookAt(focus + new Vector3(0f, 0f, 3f));
    }
}
