using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A perspective (or orthographic) camera looking along its transform's forward. The main
/// camera is the enabled camera tagged "MainCamera" with the highest depth, else any enabled one.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClip = 0.3f;
    public float farClip = 500f;
    public bool orthographic;
    public float orthographicSize = 5f;
    public float depth;

    public static Camera? Main => EngineRuntime.Current.Rendering.MainCamera;

    public float Aspect => Screen.Aspect;

    public CameraView View => new()
    {
        Position = Transform.Position,
        Rotation = Transform.Rotation,
        FieldOfView = fieldOfView,
        Near = nearClip,
        Far = farClip,
        Orthographic = orthographic,
        OrthographicSize = orthographicSize,
    };

    /// <summary>World to view (left-handed: +Z into the screen).</summary>
    public Matrix4x4 ViewMatrix => Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>
    /// Screen position in pixels (origin top-left, Y down) of a world point; Z is the distance
    /// in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        float nx, ny;
        if (orthographic)
        {
            nx = v.X / (orthographicSize * Aspect);
            ny = v.Y / orthographicSize;
        }
        else
        {
            var f = 1f / MathF.Tan(fieldOfView * MathF.PI / 360f);
            var z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
            nx = v.X * f / Aspect / z;
            ny = v.Y * f / z;
        }

        return new Vector3((nx * 0.5f + 0.5f) * Screen.Width, (0.5f - ny * 0.5f) * Screen.Height, v.Z);
    }

    /// <summary>The ray from the camera through a screen pixel (origin top-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var nx = screen.X / Screen.Width * 2f - 1f;
        var ny = 1f - screen.Y / Screen.Height * 2f;
        var rotation = Transform.Rotation;
        if (orthographic)
        {
            var offset = new Vector3(nx * orthographicSize * Aspect, ny * orthographicSize, 0f);
            return new Ray(Transform.Position + Vector3.Transform(offset, rotation), Vector3.Transform(Vector3.UnitZ, rotation));
        }

        var t = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var local = new Vector3(nx * t * Aspect, ny * t, 1f);
        return new Ray(Transform.Position, Vector3.Transform(local, rotation));
    }

    protected override void OnEnable() => EngineRuntime.Current.Rendering.Cameras.Add(this);

    protected override void OnDisable() => EngineRuntime.Current.Rendering.Cameras.Remove(this);
}
