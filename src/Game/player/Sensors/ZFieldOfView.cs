/*
 * Each Update casts rays + 1 rays across the fov around the flattened forward direction. The hits
 * feed two things: the sight lists, whose differences raise OnSightEnter and OnSightExit, and the
 * vertices of a triangle fan written to the mesh. An enter event is raised during the ray loop, an
 * exit only after it, when the set of seen objects is complete. Start must have created the mesh
 * before Update does anything.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace VelkinKit;

/// <summary>
/// A fan of rays in front of the object: reports objects of the detectable layers coming into
/// and going out of sight, and shapes a view-cone mesh that stops at walls.
/// </summary>
public sealed class ZFieldOfView : Component
{
    public LayerMask blocksVision;
    public LayerMask detectables;
    public float fov = 90f;
    public float distance = 10f;
    public int rays = 20;

    private LayerMask allDetectableLayers;
    private float angleStep;
    private Mesh? fovMesh;
    private List<GameObject> objectsInSight = [];
    private List<GameObject> seenNow = [];
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private int[] triangles = [];

    public UIEvent<GameObject> OnSightEnter { get; } = new();

    public UIEvent<GameObject> OnSightExit { get; } = new();

    public IReadOnlyList<GameObject> ObjectsInSight => objectsInSight;

    public Mesh? FovMesh => fovMesh;

    public float AngleStep => angleStep;

    protected override void Start()
    {
        rays = Math.Max(1, rays);
        angleStep = fov / rays;
        fovMesh = new Mesh();
        if (GetComponent<MeshRenderer>() is { } renderer)
        {
            renderer.mesh = fovMesh;
        }

        // Combined once, so a layer added to either mask later is not picked up by the first ray.
        allDetectableLayers = blocksVision.value | detectables.value;
    }

    protected override void Update()
    {
        if (fovMesh is null)
        {
            return;
        }

        var forward = Transform.Forward;
        var flat = Vector3.Normalize(forward with { Y = 0f });
        var a = float.IsNaN(flat.X) ? 0f : MathF.Acos(Math.Clamp(flat.Z, -1f, 1f)) * 180f / MathF.PI;
        // Acos only covers 0 to 180 degrees, so the sign of the cross product tells left from
        // right: facing -X gives 90 from Acos and becomes 270.
        var heading = Vector3.Cross(Vector3.UnitZ, forward).Y < 0f ? 360f - a : a;

        // One apex plus rays + 1 rim points: 20 rays need 22 vertices and 60 indices.
        if (vertices.Length != rays + 2)
        {
            vertices = new Vector3[rays + 2];
            normals = new Vector3[rays + 2];
            triangles = new int[3 * rays];
            for (var n = 0; n < normals.Length; n++)
            {
                normals[n] = Vector3.UnitY;
            }
        }

        // After last frame's swap this holds an outdated list, which would hide exits if it were
        // kept.
        seenNow.Clear();
        var origin = Transform.Position;
        vertices[0] = Vector3.Zero;
        for (var j = 0; j <= rays; j++)
        {
            var theta = (heading - fov / 2f + angleStep * j) * MathF.PI / 180f;
            var direction = new Vector3(MathF.Sin(theta), 0f, MathF.Cos(theta));
            var reach = distance;
            // Only the nearest hit counts, so a wall in front of an object hides it.
            if (Physics.Raycast(origin, direction, out var hit, distance, allDetectableLayers))
            {
                // Layer is an index while the masks hold bits: layer 3 becomes 8.
                var layerBit = 1 << hit.Collider.GameObject.Layer;
                if ((detectables.value & layerBit) != 0)
                {
                    var go = hit.Collider.GameObject;
                    if (!seenNow.Contains(go))
                    {
                        seenNow.Add(go);
                    }

                    if (!objectsInSight.Contains(go))
                    {
                        objectsInSight.Add(go);
                        OnSightEnter.Invoke(go);
                    }

                    // A seen object does not cut the cone: a second ray, against walls only, finds
                    // where the view really ends.
                    if (Physics.Raycast(origin, direction, out var wall, distance, blocksVision))
                    {
                        reach = wall.Distance;
                    }
                }
                else if ((blocksVision.value & layerBit) != 0)
                {
                    reach = hit.Distance;
                }
            }

            // Mesh vertices are local to the object, so the world point is converted back.
            vertices[j + 1] = Transform.InverseTransformPoint(origin + direction * reach);
            if (j < rays)
            {
                triangles[3 * j] = 0;
                triangles[(3 * j) + 1] = j + 1;
                triangles[(3 * j) + 2] = j + 2;
            }
        }

        for (var k = 0; k < objectsInSight.Count; k++)
        {
            if (!seenNow.Contains(objectsInSight[k]))
            {
                OnSightExit.Invoke(objectsInSight[k]);
            }
        }

        // The two lists trade places rather than copying, so nothing is allocated per frame.
        (objectsInSight, seenNow) = (seenNow, objectsInSight);
        fovMesh.Vertices = vertices;
        fovMesh.Normals = normals;
        fovMesh.Indices = triangles;
        fovMesh.MarkChanged();
    }

    public void SetFOV(int degrees)
    {
        fov = degrees;
        // The cast keeps the fraction, 90 over 20 being 4.5 and not 4, and Max guards a call made
        // before Start has clamped rays.
        angleStep = degrees / (float)Math.Max(1, rays);
    }

    public void SetDistance(float value) => distance = value;
}
