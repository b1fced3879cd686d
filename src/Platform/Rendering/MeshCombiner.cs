using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Gathers meshes, each placed by its own matrix and painted its own colour, into one mesh with
/// per-vertex colours. A model made of many small parts that always move together (the details
/// on one bone) is then one draw instead of one per part, and needs no transform per part.
/// </summary>
public sealed class MeshCombiner
{
    private readonly List<Vector3> vertices = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Color> colors = [];
    private readonly List<int> indices = [];

    public int VertexCount => vertices.Count;

    /// <summary>Adds the unit shape <paramref name="shape"/> placed by <paramref name="transform"/>.</summary>
    public void Add(PrimitiveShape shape, in Matrix4x4 transform, Color color) => Add(PrimitiveMeshes.Of(shape), transform, color);

    /// <summary>
    /// Adds <paramref name="mesh"/>'s triangles placed by <paramref name="transform"/>, each vertex
    /// taking <paramref name="color"/> times the mesh's own colour there. Normals follow the
    /// inverse transpose, so a stretched part is lit as it would be drawn on its own.
    /// </summary>
    public void Add(Mesh mesh, in Matrix4x4 transform, Color color)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var source = mesh.Vertices;
        foreach (var index in mesh.Indices)
        {
            if ((uint)index >= (uint)source.Length)
            {
                throw new ArgumentException($"mesh {mesh.Id} has index {index} outside its {source.Length} vertices", nameof(mesh));
            }
        }

        var sourceNormals = mesh.Normals;
        if (sourceNormals.Length != source.Length)
        {
            var lit = new Mesh { Vertices = source, Indices = mesh.Indices };
            lit.RecalculateNormals();
            sourceNormals = lit.Normals;
        }

        var normalMatrix = Matrix4x4.Invert(transform, out var inverse) ? Matrix4x4.Transpose(inverse) : transform;
        var first = vertices.Count;
        var ownColors = mesh.Colors is { } c && c.Length == source.Length ? c : null;
        for (var i = 0; i < source.Length; i++)
        {
            vertices.Add(Vector3.Transform(source[i], transform));
            var n = Vector3.TransformNormal(sourceNormals[i], normalMatrix);
            normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
            colors.Add(ownColors is null ? color : color * ownColors[i]);
        }

        // A mirroring matrix turns triangles over: swap two corners to keep them facing out.
        var mirrored = transform.GetDeterminant() < 0f;
        var from = mesh.Indices;
        for (var t = 0; t + 2 < from.Length; t += 3)
        {
            indices.Add(first + from[t]);
            indices.Add(first + from[mirrored ? t + 2 : t + 1]);
            indices.Add(first + from[mirrored ? t + 1 : t + 2]);
        }
    }

    /// <summary>A new mesh of everything added so far.</summary>
    public Mesh ToMesh() => new()
    {
        Vertices = [.. vertices],
        Normals = [.. normals],
        Colors = [.. colors],
        Indices = [.. indices],
    };
}
