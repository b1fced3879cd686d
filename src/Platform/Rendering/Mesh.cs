using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A triangle mesh built at run time. Winding is clockwise seen from the front (the engine's
/// left-handed convention). Bump <see cref="Version"/> after changing the arrays so the backend
/// uploads the new data.
/// </summary>
public sealed class Mesh
{
    private static int nextId;

    public int Id { get; } = Interlocked.Increment(ref nextId);

    public Vector3[] Vertices { get; set; } = [];

    public Vector3[] Normals { get; set; } = [];

    /// <summary>Optional per-vertex colours, multiplied with the draw colour.</summary>
    public Color[]? Colors { get; set; }

    public int[] Indices { get; set; } = [];

    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>Fills <see cref="Normals"/> with area-weighted vertex normals.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[Vertices.Length];
        for (var i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var n = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }

        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i] == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(normals[i]);
        }

        Normals = normals;
        MarkChanged();
    }
}
