/*
 * Checks the primitive meshes and the MeshCombiner that bakes placed, coloured parts into one
 * mesh. Tests add parts with a matrix and a colour, call ToMesh and compare the result with the
 * source meshes. Parts lie in the order they were added, so the first part's vertex and index
 * counts are the offsets of the second. Winding is tested against normals throughout: a triangle's
 * cross product must point to the same side as its vertex normals.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Platform.Tests.Rendering;

public class MeshCombinerTests
{
    public static TheoryData<PrimitiveShape> Shapes => [.. Enum.GetValues<PrimitiveShape>()];

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_primitive_faces_out_the_way_the_engine_winds_its_triangles(PrimitiveShape shape)
    {
        var mesh = PrimitiveMeshes.Of(shape);

        // A second request returns the same instance, so callers share one mesh and must not alter
        // it.
        Assert.Same(mesh, PrimitiveMeshes.Of(shape));
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            // The cross product's length is twice the triangle's area, so a triangle with no area
            // gives 0 and fails too.
            var face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            var normal = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(face, normal) > 0f, $"{shape} triangle {t / 3} faces in");
        }
    }

    [Fact]
    public void Parts_keep_their_place_colour_and_outward_normals_and_a_stretch_is_lit_as_drawn()
    {
        var combiner = new MeshCombiner();
        var red = new Color(1f, 0f, 0f);
        var blue = new Color(0f, 0f, 1f);
        combiner.Add(PrimitiveShape.Box, Matrix4x4.CreateTranslation(10f, 0f, 0f), red);

        // Stretched four times along x and turned: a normal of the unit sphere at (0.5, 0.5, 0)/√2
        // must lean towards y, as the stretched surface does, not follow the stretch.
        var stretch = Matrix4x4.CreateScale(4f, 1f, 1f) * Matrix4x4.CreateRotationY(MathF.PI / 2f);
        // With row vectors the left factor applies first: the sphere is scaled along its own x,
        // then given a quarter turn.
        combiner.Add(PrimitiveShape.Sphere, stretch, blue);
        var mesh = combiner.ToMesh();

        var box = PrimitiveMeshes.Of(PrimitiveShape.Box);
        var sphere = PrimitiveMeshes.Of(PrimitiveShape.Sphere);
        Assert.Equal(box.Vertices.Length + sphere.Vertices.Length, mesh.Vertices.Length);
        Assert.Equal(box.Indices.Length + sphere.Indices.Length, mesh.Indices.Length);
        Assert.Equal(box.Vertices[3] + new Vector3(10f, 0f, 0f), mesh.Vertices[3]);
        Assert.Equal(red, mesh.Colors![0]);
        Assert.Equal(blue, mesh.Colors[^1]);
        // The sphere's indices must be shifted by the box's vertex count, or they would point into
        // the box.
        Assert.All(mesh.Indices.Skip(box.Indices.Length), i => Assert.InRange(i, box.Vertices.Length, mesh.Vertices.Length - 1));

        for (var i = 0; i < sphere.Vertices.Length; i++)
        {
            var n = mesh.Normals[box.Vertices.Length + i];
            Assert.Equal(1f, n.Length(), 4);
            // Normals go through the inverse transpose. Before the turn, (1, 1, 0)/√2 becomes
            // (0.25, 1, 0), about (0.24, 0.97, 0) at unit length, which leans towards y.
            var expected = Vector3.Normalize(Vector3.TransformNormal(sphere.Normals[i], Matrix4x4.Transpose(Inverse(stretch))));
            // Allows an angle of about 0.8 degrees for rounding.
            Assert.True(Vector3.Dot(n, expected) > 0.9999f, $"normal {i}: {n} for {expected}");
        }

        AssertFacesOut(mesh);
    }

    [Fact]
    public void A_mirrored_part_still_faces_out_and_a_mesh_without_normals_gets_them()
    {
        var combiner = new MeshCombiner();
        // A negative scale on one axis reverses the winding, so the combiner has to swap the index
        // order for the faces to agree with the normals.
        combiner.Add(PrimitiveShape.Cone, Matrix4x4.CreateScale(-1f, 1f, 1f), Color.White);
        var tinted = new Mesh
        {
            Vertices = [new(0f, 0f, 0f), new(0f, 1f, 0f), new(1f, 0f, 0f)],
            Indices = [0, 1, 2],
            Colors = [Color.White, Color.White, new Color(0.5f, 0.5f, 0.5f)],
        };
        // This triangle's cross product points along -z, and the normals made for it must do the
        // same.
        combiner.Add(tinted, Matrix4x4.Identity, new Color(1f, 0f, 0f));
        var mesh = combiner.ToMesh();

        AssertFacesOut(mesh);
        // Vertex and part colours multiply: 0.5 grey times red gives (0.5, 0, 0).
        Assert.Equal(new Color(0.5f, 0f, 0f), mesh.Colors![^1]);
    }

    [Fact]
    public void A_mesh_with_an_index_past_its_vertices_is_refused_before_anything_is_added()
    {
        var combiner = new MeshCombiner();
        // Three vertices allow indices 0 to 2. The bad one comes last, so a check made while
        // copying would already have added something.
        var broken = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Indices = [0, 1, 3] };

        Assert.Throws<ArgumentException>(() => combiner.Add(broken, Matrix4x4.Identity, Color.White));
        Assert.Equal(0, combiner.VertexCount);
        // An empty combiner still yields a mesh, one without indices.
        Assert.Empty(combiner.ToMesh().Indices);
    }

    private static Matrix4x4 Inverse(Matrix4x4 m)
    {
        // Stops the test on a matrix that has no inverse, before its result could be used.
        Assert.True(Matrix4x4.Invert(m, out var inverse));
        return inverse;
    }

    /// <summary>
    /// Needs a normal for each indexed vertex; a mesh without triangles passes.
    /// </summary>
    private static void AssertFacesOut(Mesh mesh)
    {
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            var face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            Assert.True(Vector3.Dot(face, mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c]) > 0f, $"triangle {t / 3} faces in");
        }
    }
}
