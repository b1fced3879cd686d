/*
 * Stages a still-life of an area for screenshots: the real arena, the gunslinger at the player
 * start and a fixed set of enemies, with the camera aimed at them. Three scene definitions share
 * one Build and differ only in the area and the overview flag. Place builds and positions an
 * enemy, and Pose hands any character to a PreviewPose component, which drives the animator from
 * then on.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace SkullSiege.Content;

/// <summary>
/// A look at the level content: an arena with the gunslinger and the four enemy kinds posed
/// around him, framed by the game's camera. Used to judge the art in screenshots.
/// </summary>
public static class ContentPreviewScene
{
    public const string Name = "Preview";

    /// <summary>Area shown; the preview scene list has one definition per area.</summary>
    public static SceneDefinition Definition { get; } = new(Name, scene => Build(1));

    public static SceneDefinition Area2Definition { get; } = new(Name + "2", scene => Build(2));

    /// <summary>The whole of area 1 from high above, to judge the layout.</summary>
    public static SceneDefinition OverviewDefinition { get; } = new(Name + "Overview", scene => Build(1, overview: true));

    /// <summary>
    /// The overview flag changes only the camera, its focus and the fog; the characters are placed
    /// the same way.
    /// </summary>
    public static void Build(int area, bool overview = false)
    {
        var layout = ArenaBuilder.Build(area);

        var player = GunslingerModel.Build();
        player.Root.Transform.Position = layout.PlayerStart.Position;
        player.Root.Transform.Rotation = QuaternionUtil.Euler(0f, 20f, 0f);
        // An interval of 0 leaves no wait between shots, so PreviewPose sets the Shoot trigger on
        // each Update.
        Pose(player.Root, PreviewAction.Aim, 0.5f, 0f);

        // These are world positions, not offsets from the player start, so they must be adjusted
        // by hand if an area's start moves.
        Place(EnemyKind.Walker, new Vector3(-2.6f, 0f, 3.2f), 160f, PreviewAction.Walk, 0.1f);
        Place(EnemyKind.Walker, new Vector3(-3.8f, 0f, 5.5f), 150f, PreviewAction.Walk, 0.55f);
        Place(EnemyKind.Runner, new Vector3(2.8f, 0f, 4.2f), 215f, PreviewAction.Walk, 0.3f);
        // The first blow comes after phase times interval, 0.2 * 2.2 = 0.44 seconds, and the next
        // ones 2.2 seconds apart.
        Place(EnemyKind.Brute, new Vector3(1.8f, 0f, 7.8f), 195f, PreviewAction.Attack, 0.2f, 2.2f);
        Place(EnemyKind.Swooper, new Vector3(-1.2f, 0f, 2.2f), 160f, PreviewAction.Idle, 0f);
        Place(EnemyKind.Walker, new Vector3(3.4f, 0f, 1.2f), 250f, PreviewAction.Attack, 0.6f);
        Place(EnemyKind.Walker, new Vector3(-3.2f, 0f, -1.5f), 70f, PreviewAction.Dead, 0f);

        var cameraGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var focus = layout.PlayerStart.Position + new Vector3(0f, 0f, 2.5f);
        // The normal view applies the game's camera offset to a point 2.5 units ahead of the
        // player, which brings the enemies into the frame.
        cameraGo.Transform.Position = overview ? new Vector3(0f, 62f, -30f) : focus + ArenaLayout.CameraOffset;
        if (overview)
        {
            focus = new Vector3(0f, 0f, 1f);
            // Fog is turned off because this camera stands about 69 units from its focus. The
            // arena root must hold a SceneEnvironment, or this line throws.
            layout.Root.GetComponentInChildren<SceneEnvironment>()!.fog = false;
        }

        cameraGo.Transform.LookAt(focus);
        cameraGo.AddComponent<Camera>().fieldOfView = ArenaLayout.CameraFieldOfView;
    }

    private static void Place(EnemyKind kind, Vector3 position, float yaw, PreviewAction action, float phase, float interval = 1.6f)
    {
        var model = EnemyModels.Build(kind);
        model.Root.Transform.Position = position;
        model.Root.Transform.Rotation = QuaternionUtil.Euler(0f, yaw, 0f);
        Pose(model.Root, action, phase, interval);
    }

    private static void Pose(GameObject go, PreviewAction action, float phase, float interval)
    {
        // All three fields must be set before PreviewPose.Start runs, as it reads them to choose
        // the animation and time the first action.
        var pose = go.AddComponent<PreviewPose>();
        pose.action = action;
        pose.phase = phase;
        pose.interval = interval;
    }
}
