namespace Engine.Rendering;

/// <summary>
/// Built-in unit shapes. Each is centred on its origin and one unit across:
/// a box of 1x1x1, a sphere of diameter 1, a capsule and a cylinder 1 wide and 2 tall (Y axis),
/// a plane of 1x1 in XZ facing +Y.
/// </summary>
public enum PrimitiveShape
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
    Cone,
}
