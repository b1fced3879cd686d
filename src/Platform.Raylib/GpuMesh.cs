using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>One vertex as the world shader reads it: position, normal, RGBA8 colour.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct MeshVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public uint Color;

    public const int Stride = 28;

    public MeshVertex(Vector3 position, Vector3 normal, uint color)
    {
        Position = position;
        Normal = normal;
        Color = color;
    }
}

/// <summary>A mesh uploaded to the GPU (GL space, counter-clockwise front faces).</summary>
internal sealed unsafe class GpuMesh
{
    public const uint PositionLocation = 0;
    public const uint NormalLocation = 2;
    public const uint ColorLocation = 3;

    private GpuMesh(uint vao, uint vbo, uint ebo, int vertexCount, int indexCount)
    {
        Vao = vao;
        Vbo = vbo;
        Ebo = ebo;
        VertexCount = vertexCount;
        IndexCount = indexCount;
    }

    public uint Vao { get; }

    public uint Vbo { get; }

    public uint Ebo { get; }

    public int VertexCount { get; }

    /// <summary>Number of 16-bit indices; 0 for a plain triangle list.</summary>
    public int IndexCount { get; }

    /// <summary>
    /// Uploads vertices and (optional) 16-bit indices. Callers with more than 65,535 vertices pass
    /// an expanded triangle list and no indices.
    /// </summary>
    public static GpuMesh Upload(ReadOnlySpan<MeshVertex> vertices, ReadOnlySpan<ushort> indices)
    {
        var vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint vbo;
        fixed (MeshVertex* v = vertices)
        {
            vbo = Rlgl.LoadVertexBuffer(v, vertices.Length * MeshVertex.Stride, false);
        }

        Rlgl.SetVertexAttribute(PositionLocation, 3, Rlgl.FLOAT, false, MeshVertex.Stride, 0);
        Rlgl.EnableVertexAttribute(PositionLocation);
        Rlgl.SetVertexAttribute(NormalLocation, 3, Rlgl.FLOAT, false, MeshVertex.Stride, 12);
        Rlgl.EnableVertexAttribute(NormalLocation);
        Rlgl.SetVertexAttribute(ColorLocation, 4, Rlgl.UNSIGNED_BYTE, true, MeshVertex.Stride, 24);
        Rlgl.EnableVertexAttribute(ColorLocation);

        uint ebo = 0;
        if (indices.Length > 0)
        {
            fixed (ushort* i = indices)
            {
                ebo = Rlgl.LoadVertexBufferElement(i, indices.Length * sizeof(ushort), false);
            }
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        return new GpuMesh(vao, vbo, ebo, vertices.Length, indices.Length);
    }

    public void Unload()
    {
        Rlgl.UnloadVertexArray(Vao);
        Rlgl.UnloadVertexBuffer(Vbo);
        if (Ebo != 0)
        {
            Rlgl.UnloadVertexBuffer(Ebo);
        }
    }
}
