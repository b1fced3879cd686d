/*
 * Puts together one arena from fixed positions and a random stream seeded by the area number.
 * Build first lays light, floor, walls and spawn points, then places obstacles from the least
 * movable to the freest: boundary fence, crypt, grave plots, scattered scenery. A Placer remembers
 * the circles already used, so what is placed later keeps clear of what came earlier. The
 * navigation is baked last, from the finished set of obstacles. ArenaProps draws from the same
 * random stream, so the order of calls is part of the result.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;

namespace SkullSiege.Content;

/// <summary>
/// Builds a finished desert-graveyard arena into the scene being built: light and haze, the
/// floor with its surrounding dunes, fenced grave plots, rocks, trees, a crypt and the small
/// things lying about, invisible walls along the walkable edge, spawn points in the gaps of the
/// boundary fence, and the baked navigation. The same area always comes out the same.
/// </summary>
public static class ArenaBuilder
{
    /// <summary>
    /// The origin for the floor areas' offsets, the clear circle and the direction the spawn points
    /// face, so they move together.
    /// </summary>
    private static readonly Vector3 Start = Vector3.Zero;

    public static ArenaLayout Build(int area)
    {
        var palette = ArenaPalette.ForArea(area);
        // Seeds the ground mesh apart from the random stream: 7.31 for area 1, 14.62 for area 2.
        var seed = area * 7.31f;
        // One stream feeds plots, props and scenery in turn. An extra draw anywhere, even for a
        // colour, shifts what is placed after it.
        var rng = new Rng(1000 + area);
        var root = new GameObject("Arena " + area);

        Lighting(root.Transform, palette);
        Floor(root.Transform, palette, seed);
        Walls(root.Transform);

        var spawnRoot = ModelKit.Node("SpawnPoints", root.Transform, Vector3.Zero);
        var spawns = SpawnPositions();
        var spawnPoints = new Transform[spawns.Length];
        for (var i = 0; i < spawns.Length; i++)
        {
            spawnPoints[i] = ModelKit.Node("SpawnPoint" + (i + 1), spawnRoot, spawns[i]);
            // Turns each point towards the player's start; the one at (0, 0, 16.8) faces straight
            // down -Z.
            spawnPoints[i].LocalRotation = QuaternionUtil.LookRotation(Start - spawns[i]);
        }

        var playerStart = ModelKit.Node("PlayerStart", root.Transform, Start);
        var props = new ArenaProps(palette, rng, ModelKit.Node("Props", root.Transform, Vector3.Zero));
        // Starts with the player's start and the floor areas taken. Landmarks and plots reserve
        // their ground without asking, so they must run before Scenery, which does ask.
        var placer = new Placer(spawns);
        BoundaryFence(props, spawns);
        Landmarks(props, placer, area);
        GravePlots(props, placer, rng, area);
        Scenery(props, placer, rng, area);

        var surface = root.AddComponent<NavMeshSurface>();
        // 28 by 38, the walkable ground without the dunes beyond it.
        surface.size = new Vector2(ArenaLayout.HalfWidth * 2f, ArenaLayout.HalfDepth * 2f);
        surface.cellSize = 0.5f;
        surface.agentRadius = 0.45f;
        surface.agentHeight = 2f;
        // The bake happens right here, after the last obstacle is in, so a second one on start is
        // not wanted. An obstacle added below BuildNavMesh would be missing from the navigation.
        surface.bakeOnStart = false;
        surface.BuildNavMesh();

        return new ArenaLayout
        {
            Area = area,
            Palette = palette,
            Root = root,
            Surface = surface,
            PlayerStart = playerStart,
            SpawnPoints = spawnPoints,
            SpawnPointsRoot = spawnRoot,
            Bounds = new Bounds(Vector3.Zero, new Vector3(ArenaLayout.HalfWidth * 2f, 0f, ArenaLayout.HalfDepth * 2f)),
            Obstacles = props.Obstacles,
        };
    }

    /// <summary>Where enemies come in: in the gaps of the boundary fence, a little inside the walkable edge.</summary>
    public static Vector3[] SpawnPositions()
    {
        // 14 - 2.2 = 11.8 across and 19 - 2.2 = 16.8 in depth, which leaves room between a spawn
        // point and the wall behind it.
        const float w = ArenaLayout.HalfWidth - 2.2f;
        const float d = ArenaLayout.HalfDepth - 2.2f;
        return
        [
            new(-9f, 0f, d), new(0f, 0f, d), new(9f, 0f, d),
            new(-w, 0f, 9f), new(w, 0f, 9f),
            new(-w, 0f, -4f), new(w, 0f, -4f),
            new(-7f, 0f, -d), new(7f, 0f, -d),
        ];
    }

    private static void Lighting(Transform root, ArenaPalette p)
    {
        var env = ModelKit.Node("Environment", root, Vector3.Zero).GameObject.AddComponent<SceneEnvironment>();
        env.skyColor = p.Sky;
        env.ambientColor = p.Ambient;
        env.fog = true;
        env.fogColor = p.Fog;
        env.fogStart = p.FogStart;
        env.fogEnd = p.FogEnd;

        var sun = ModelKit.Node("Sun", root, new Vector3(0f, 20f, 0f));
        sun.Rotation = QuaternionUtil.Euler(p.SunAngles);
        var light = sun.GameObject.AddComponent<DirectionalLight>();
        light.color = p.Sun;
        light.intensity = p.SunIntensity;
    }

    private static void Floor(Transform root, ArenaPalette p, float seed)
    {
        var ground = ModelKit.Node("Ground", root, Vector3.Zero);
        var r = ground.GameObject.AddComponent<MeshRenderer>();
        // The drawn ground runs well past the walkable edge, and further ahead (72) than behind
        // (46), as the camera sits behind the player and looks towards +Z.
        r.mesh = GroundMesh.Build(p, seed, new Vector2(-48f, -46f), new Vector2(48f, 72f));
        r.color = Color.White;
        var c = ground.GameObject.AddComponent<BoxCollider>();
        // One unit thick and centred half a unit down, so its top face lies at height 0, where the
        // props stand.
        c.center = new Vector3(0f, -0.5f, 0f);
        c.size = new Vector3(200f, 1f, 200f);
    }

    /// <summary>Keeps bodies on the walkable ground; the dunes show where the edge is.</summary>
    private static void Walls(Transform root)
    {
        // Each wall is 1 thick with its centre half a unit outside the edge, so its inner face
        // lies exactly on it: 14.5 - 0.5 = 14. The extra 2 in length closes the corners. The walls
        // have no renderer and stay unseen.
        const float w = ArenaLayout.HalfWidth;
        const float d = ArenaLayout.HalfDepth;
        (Vector3 Center, Vector3 Size)[] walls =
        [
            (new(0f, 2f, d + 0.5f), new(2f * w + 2f, 4f, 1f)),
            (new(0f, 2f, -d - 0.5f), new(2f * w + 2f, 4f, 1f)),
            (new(w + 0.5f, 2f, 0f), new(1f, 4f, 2f * d + 2f)),
            (new(-w - 0.5f, 2f, 0f), new(1f, 4f, 2f * d + 2f)),
        ];
        var holder = ModelKit.Node("Walls", root, Vector3.Zero);
        foreach (var (center, size) in walls)
        {
            var box = ModelKit.Node("Wall", holder, center).GameObject.AddComponent<BoxCollider>();
            box.size = size;
        }
    }

    /// <summary>A broken fence just outside the walkable edge, open where the spawn points are.</summary>
    private static void BoundaryFence(ArenaProps props, Vector3[] spawns)
    {
        // The fence line lies 0.8 beyond the walkable edge, at 14.8 and 19.8.
        const float w = ArenaLayout.HalfWidth + 0.8f;
        const float d = ArenaLayout.HalfDepth + 0.8f;
        Side(new Vector3(-w, 0f, d), new Vector3(w, 0f, d), spawns, props);
        Side(new Vector3(-w, 0f, -d), new Vector3(w, 0f, -d), spawns, props);
        Side(new Vector3(-w, 0f, -d), new Vector3(-w, 0f, d), spawns, props);
        Side(new Vector3(w, 0f, -d), new Vector3(w, 0f, d), spawns, props);

        static void Side(Vector3 a, Vector3 b, Vector3[] spawns, ArenaProps props)
        {
            const float gap = 2.2f;
            const float segment = 3.6f;
            var dir = Vector3.Normalize(b - a);
            var length = Vector3.Distance(a, b);
            var s = 0f;
            // Walks the side in runs of 3.6 with 0.6 between them. The front side, 29.6 long, gets
            // starts at 0, 4.2 and so on to 25.2; the next, 29.4, is within 0.5 of the end and is
            // dropped, so no stub is built. On the 39.6 long sides the last run is cut to 1.8.
            while (s < length - 0.5f)
            {
                var e = MathF.Min(length, s + segment);
                var from = a + (dir * s);
                var to = a + (dir * e);
                var mid = (from + to) * 0.5f;
                // Tests the middle of a run, so half its length is added to the gap: 2.2 + 1.8 =
                // 4. On the front side this leaves out the runs centred at x = -8.8, -0.4 and 8,
                // facing the spawns at -9, 0 and 9.
                if (!NearSpawn(mid, spawns, gap + (segment * 0.5f)))
                {
                    // For show only, without collider or obstacle; the unseen walls do the
                    // holding.
                    props.Fence(from, to, solid: false);
                }

                s = e + 0.6f;
            }
        }
    }

    /// <summary>
    /// Measures on the ground plane and ignores height. A point at exactly the given distance
    /// counts as clear.
    /// </summary>
    private static bool NearSpawn(Vector3 p, Vector3[] spawns, float distance)
    {
        foreach (var s in spawns)
        {
            if (Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(s.X, s.Z)) < distance)
            {
                return true;
            }
        }

        return false;
    }

    private static void Landmarks(ArenaProps props, Placer placer, int area)
    {
        // The crypt is built with its doorway towards +Z; a yaw of 180 turns it to face the start
        // from (0, 0, 11.5), and 150 roughly does so from the left corner.
        var crypt = area <= 1 ? new Vector3(-8.5f, 0f, 12f) : new Vector3(0f, 0f, 11.5f);
        props.Crypt(crypt, area <= 1 ? 150f : 180f);
        placer.Reserve(crypt, 3.2f);
    }

    /// <summary>Rows of tombstones, each plot fenced on two or three sides so enemies have to go round.</summary>
    private static void GravePlots(ArenaProps props, Placer placer, Rng rng, int area)
    {
        // Hand-set centres that are not tested against the Placer, so a moved plot must be checked
        // by eye against the floor areas, the spawn points and the crypt.
        Vector3[] plots = area <= 1
            ? [new(6.8f, 0f, 9.5f), new(-6.5f, 0f, -9.5f), new(7f, 0f, -11f), new(-8.2f, 0f, 4.2f)]
            : [new(-6f, 0f, 10.5f), new(6.8f, 0f, 7.8f), new(-7f, 0f, -8f), new(6.5f, 0f, -10.5f), new(0f, 0f, -14f)];
        // Counts on across the plots, and only for stones really placed, so neighbours differ in
        // shape and shade.
        var style = 0;
        foreach (var centre in plots)
        {
            const int rows = 2;
            var cols = rng.Range(2, 4);
            const float dx = 1.7f;
            const float dz = 2.6f;
            // Half the span between the outermost stones, which centres the grid: three columns
            // give 1.7, two give 0.85.
            var halfW = (cols - 1) * dx * 0.5f;
            var halfD = (rows - 1) * dz * 0.5f;
            for (var r = 0; r < rows; r++)
            {
                for (var c = 0; c < cols; c++)
                {
                    // Leaves about one grave in eight out, so the rows look uneven.
                    if (rng.Chance(0.12f))
                    {
                        continue;
                    }

                    // The half unit towards -Z makes up for the mound, which stretches out on the
                    // +Z side of each stone.
                    var at = centre + new Vector3((c * dx) - halfW + rng.Range(-0.2f, 0.2f), 0f, (r * dz) - halfD - 0.5f);
                    props.Tombstone(at, rng.Range(-10f, 10f), style++);
                }
            }

            var x0 = centre.X - halfW - 1.1f;
            var x1 = centre.X + halfW + 1.1f;
            var z0 = centre.Z - halfD - 1.3f;
            var z1 = centre.Z + halfD + 1.3f;
            props.Fence(new Vector3(x0, 0f, z1), new Vector3(x1, 0f, z1));
            // The +Z side is fenced along its whole length, and a coin toss picks which of the two
            // flanks is closed as well.
            if (rng.Chance(0.5f))
            {
                props.Fence(new Vector3(x0, 0f, z0), new Vector3(x0, 0f, z1));
            }
            else
            {
                props.Fence(new Vector3(x1, 0f, z0), new Vector3(x1, 0f, z1));
            }

            // Stops 0.6 short of the middle, so the rest of this side stays open as a way in.
            props.Fence(new Vector3(x0, 0f, z0), new Vector3(centre.X - 0.6f, 0f, z0));
            // A circle somewhat wider than half the longer side: with two columns the plot is 3.9
            // by 5.2, which reserves 5.2 * 0.6 = 3.12.
            placer.Reserve(centre, MathF.Max(x1 - x0, z1 - z0) * 0.6f);
        }
    }

    private static void Scenery(ArenaProps props, Placer placer, Rng rng, int area)
    {
        // The counts here are upper limits: when TryPick finds no room, that piece is left out.
        for (var i = 0; i < 14; i++)
        {
            var size = rng.Range(0.8f, 1.8f);
            if (placer.TryPick(rng, size, out var at))
            {
                props.Rock(at, size);
            }
        }

        // Lone graves out in the open, some in pairs, break up the long runs.
        for (var i = 0; i < 7; i++)
        {
            if (placer.TryPick(rng, 1f, out var at))
            {
                props.Tombstone(at, rng.Range(-25f, 25f), rng.Range(0, 3));
                if (rng.Chance(0.5f))
                {
                    props.Tombstone(at + new Vector3(1.5f, 0f, rng.Range(-0.3f, 0.3f)), rng.Range(-25f, 25f), rng.Range(0, 3));
                }
            }
        }

        var trees = area <= 1 ? 2 : 4;
        for (var i = 0; i < trees; i++)
        {
            if (placer.TryPick(rng, 1.5f, out var at))
            {
                props.DeadTree(at);
            }
        }

        var cacti = area <= 1 ? 4 : 1;
        for (var i = 0; i < cacti; i++)
        {
            if (placer.TryPick(rng, 1.2f, out var at))
            {
                props.Cactus(at);
            }
        }

        // Lanterns light the way in from a few spawn gaps, and stand about the open ground.
        for (var i = 0; i < 4; i++)
        {
            if (placer.TryPick(rng, 0.6f, out var at))
            {
                // Lantern places itself relative to a node, so a node is made at the picked spot
                // first.
                props.Lantern(ModelKit.Node("LanternSpot", props.Parent, at), Vector3.Zero);
            }
        }

        // Litter has no collider, so it may reach 3 beyond the edge, lie near spawn points and
        // overlap other litter; it only avoids reserved circles and reserves none itself.
        for (var i = 0; i < 140; i++)
        {
            var at = new Vector3(rng.Range(-ArenaLayout.HalfWidth - 3f, ArenaLayout.HalfWidth + 3f), 0f, rng.Range(-ArenaLayout.HalfDepth - 3f, ArenaLayout.HalfDepth + 3f));
            if (placer.IsFree(at, 0.3f, checkSpawns: false))
            {
                props.Scatter(at);
            }
        }
    }

    /// <summary>Finds free spots for obstacles, away from the start, the spawn points and each other.</summary>
    private sealed class Placer(Vector3[] spawns)
    {
        /// <summary>
        /// Circles on the ground that are in use. They are only ever added, so earlier placements
        /// limit later ones.
        /// </summary>
        private readonly List<(Vector3 At, float Radius)> taken = Initial();

        // The start and the floor areas round it stay clear.
        private static List<(Vector3 At, float Radius)> Initial()
        {
            var taken = new List<(Vector3 At, float Radius)> { (Start, ArenaLayout.StartClearRadius) };
            foreach (var spot in AreaSpots.All)
            {
                taken.Add((Start + spot, AreaSpots.ClearRadius));
            }

            return taken;
        }

        /// <summary>
        /// Adds the circle without testing it; callers with fixed positions rely on that.
        /// </summary>
        public void Reserve(Vector3 at, float radius) => taken.Add((at, radius));

        /// <summary>
        /// Two circles may touch but not overlap. The spawn test adds the radius too: for 2.7 a
        /// point must be at least 2.5 + 2.7 + 1 = 6.2 from each spawn.
        /// </summary>
        public bool IsFree(Vector3 at, float radius, bool checkSpawns = true)
        {
            foreach (var (p, r) in taken)
            {
                if (Vector3.Distance(p, at) < r + radius)
                {
                    return false;
                }
            }

            return !checkSpawns || !NearSpawn(at, spawns, ArenaLayout.SpawnClearRadius + radius + 1f);
        }

        /// <summary>
        /// Gives up after 40 tries and returns false, with at left at its default. Each try uses
        /// two draws, so a crowded arena also changes what the random stream gives later.
        /// </summary>
        public bool TryPick(Rng rng, float radius, out Vector3 at)
        {
            for (var attempt = 0; attempt < 40; attempt++)
            {
                at = new Vector3(rng.Range(-ArenaLayout.HalfWidth + 2f, ArenaLayout.HalfWidth - 2f), 0f, rng.Range(-ArenaLayout.HalfDepth + 2f, ArenaLayout.HalfDepth - 2f));
                // Tests with 0.9 more than it reserves, which keeps a passage of at least 0.9
                // between the piece and its neighbours' circles.
                if (IsFree(at, radius + 0.9f))
                {
                    Reserve(at, radius);
                    return true;
                }
            }

            at = default;
            return false;
        }
    }
}
