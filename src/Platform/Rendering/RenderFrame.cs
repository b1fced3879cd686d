using System.Numerics;

namespace Engine.Rendering;

/// <summary>The camera a frame is drawn through. Positions are in world space.</summary>
public struct CameraView
{
    public Vector3 Position;
    public Quaternion Rotation;
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView;
    public float Near;
    public float Far;
    public bool Orthographic;
    /// <summary>Half the vertical extent of an orthographic view, in world units.</summary>
    public float OrthographicSize;

    public readonly Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public readonly Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
}

/// <summary>Scene-wide lighting and atmosphere.</summary>
public struct EnvironmentSettings
{
    public Color SkyColor;
    public Color AmbientColor;
    /// <summary>Direction the light travels, world space, normalised.</summary>
    public Vector3 LightDirection;
    public Color LightColor;
    public float LightIntensity;
    public bool FogEnabled;
    public Color FogColor;
    public float FogStart;
    public float FogEnd;

    public static EnvironmentSettings Default => new()
    {
        SkyColor = Color.Hex("#87a9c9"),
        AmbientColor = new Color(0.45f, 0.45f, 0.5f),
        LightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f)),
        LightColor = Color.White,
        LightIntensity = 1f,
        FogColor = Color.Hex("#87a9c9"),
        FogStart = 40f,
        FogEnd = 120f,
    };
}

/// <summary>One lit (or unlit) shape or mesh.</summary>
public struct MeshDraw
{
    /// <summary>Local-to-world matrix in System.Numerics (row-vector) convention.</summary>
    public Matrix4x4 World;
    public PrimitiveShape Shape;
    /// <summary>A run-time mesh; when set, <see cref="Shape"/> is ignored.</summary>
    public Mesh? Mesh;
    public Color Color;
    /// <summary>Colour mixed over the surface; its alpha is the mix amount (hit flashes).</summary>
    public Color Overlay;
    public bool Unlit;
}

/// <summary>A soft dark disc on the ground under a character.</summary>
public struct ShadowBlob
{
    public Vector3 Position;
    public float Radius;
    public float Opacity;
}

/// <summary>A world-space line segment.</summary>
public struct LineDraw
{
    public Vector3 From;
    public Vector3 To;
    public Color Color;
    public float Width;
}

/// <summary>A camera-facing square (particles).</summary>
public struct BillboardDraw
{
    public Vector3 Position;
    public float Size;
    public Color Color;
    public float Rotation;
}

/// <summary>
/// Everything the backend needs to draw one frame. The engine refills it every frame; the
/// buffers keep their capacity so steady frames allocate nothing.
/// </summary>
public sealed class RenderFrame
{
    public CameraView Camera;
    public EnvironmentSettings Environment = EnvironmentSettings.Default;
    public bool HasCamera;

    public RenderBuffer<MeshDraw> Meshes { get; } = new(256);

    public RenderBuffer<ShadowBlob> Shadows { get; } = new(64);

    public RenderBuffer<LineDraw> Lines { get; } = new(64);

    public RenderBuffer<BillboardDraw> Billboards { get; } = new(256);

    /// <summary>Screen-space drawing on top of the 3D view, in submission order.</summary>
    public RenderBuffer<Draw2D> Overlay { get; } = new(256);

    public void Clear()
    {
        HasCamera = false;
        Meshes.Clear();
        Shadows.Clear();
        Lines.Clear();
        Billboards.Clear();
        Overlay.Clear();
    }
}
