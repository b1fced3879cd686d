/*
 * Composes a playable level for one area out of the part builders, in the order their inputs
 * become available. The arena comes first, because the camera rig, the spawn points and the
 * player's start are read from it. The mode then decides which one EnemiesHandler is made, and
 * that handler goes with the player into the HUD, music, economy, abilities and awards. Ability
 * slots and the economy feed the sky abilities, traps, flame and tutorial after them. Last, the
 * pieces that hold progress are gathered into a single resetter.
 */
using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Rendering;
using Engine.UI;
using VelkinKit;

namespace SkullSiege.Content;

/// <summary>
/// A level: the area's arena, the camera rig, the player with the selected weapon, the pooled
/// enemy kinds, the scripted waves of the area and the level's own screens.
/// </summary>
public static class LevelScene
{
    public static void Build(Scene scene, int area)
    {
        var arena = ArenaBuilder.Build(area);
        // Runs before the enemy handler is built, since the waves look up spawn points by these
        // names.
        NameSpawnPoints(arena.SpawnPoints);
        var layout = new GameObject("Level Layout").AddComponent<LevelLayout>();
        layout.Center = arena.Bounds.Center with { Y = 0f };
        // The smaller half extent is taken, so a square of this half size around the centre fits
        // the arena along both axes.
        layout.HalfSize = MathF.Min(ArenaLayout.HalfWidth, ArenaLayout.HalfDepth);

        var camera = CameraRig.Build(arena);
        var mode = ScreensLevelParts.Add(camera.Camera);
        var level = LevelKit.Build(camera.Camera);
        level.Manager.joystick = JoystickFactory.Create();

        var player = PlayerBuilder.Build(arena.PlayerStart.Position);
        CharacterLevelParts.ApplySelected(player);
        camera.Follow(player.Transform);

        EnemiesHandler handler;
        // Each branch fills only its own field on mode; everything below works with the shared
        // base type and need not know which was chosen.
        if (mode.IsNightmare)
        {
            handler = EndlessLevelParts.Build(area, arena.SpawnPoints);
            mode.endlessHandler = handler;
        }
        else
        {
            handler = EnemyPools.BuildWaves(area, arena.SpawnPoints);
            mode.wavesHandler = handler;
        }

        handler.waveCompletedCam = camera.WaveCompletedCamera;
        AwardsLevelParts.HookEndScreen();
        HudLevelParts.Add(handler, player);
        MusicLevelParts.Add(handler);
        var economy = EconomyLevelParts.Add(level.Pools, handler, player, arena.PlayerStart.Position);
        var abilities = AbilitiesLevelParts.Add(player, handler);
        AbilitiesLevelParts.Bind(abilities, economy);
        // Needs the slots of the abilities built above, as the traps and flame do further down.
        var sky = SkyAbilitiesLevelParts.Add(player, handler, abilities.Slots);
        SkyAbilitiesLevelParts.Sell(sky, economy, arena.PlayerStart.Position);
        var awards = AwardsLevelParts.Add(player, handler);
        var perks = PerksLevelParts.Add(PerksCatalog.Container(), PerksCatalog.UnlockExperience);
        CratesLevelParts.Add();
        var skullOffer = SkullsCollectionOffer.Build();
        abilities.ExtraDronesOffer.skullsCollectionBtn = skullOffer.GetComponent<UIView>();
        var traps = TrapsLevelParts.Add(level.Pools, arena.PlayerStart.Position, abilities.Slots);
        var flame = FlameLevelParts.Add(level.Pools, arena.PlayerStart.Position, abilities.Slots);
        TutorialLevelParts.Add(area, level.Manager.joystick, economy, mode.IsNightmare);

        // What a failed, replayed or finished level forgets: the wave reached, the player's
        // health and what the areas were paid.
        var resetter = new GameObject("Level Data Resetter").AddComponent<LocalDataResetter>();
        resetter.bridge = Resources.Load<ResettableBridge>(KitTemplates.BridgePath(area));
        // Anything new that must start afresh on a replay has to be added to this list. The
        // Healthy lookup relies on PlayerBuilder having put that component on the player.
        resetter.resettableScripts = [player.GetComponent<Healthy>()!, handler, .. economy.Resettables, .. traps.Resettables, .. flame.Resettables, .. awards.Resettables, perks];
    }

    /// <summary>The wave tables name spawn points by compass direction; the arena numbers them.</summary>
    private static void NameSpawnPoints(Transform[] points)
    {
        // Matched to the arena's points by index, so the order matters: points[4] becomes
        // "SpawnE". Points past the ninth keep the names they had, and with fewer points the last
        // names go unused.
        string[] names = ["SpawnNW", "SpawnN", "SpawnNE", "SpawnW", "SpawnE", "SpawnSW", "SpawnSE", "SpawnS", "SpawnS2"];
        for (var i = 0; i < points.Length && i < names.Length; i++)
        {
            points[i].GameObject.Name = names[i];
        }
    }
}
