/*
 * Builds the crate's object tree under one host and wires the parts to each other. CrateModel
 * supplies the crate and the marker; Add gives the dropper its crate, animator, marker, camera and
 * loot, and gives CrateVisuals the dropper and the marker. The wiring is done while the host is
 * inactive, and the host is enabled last.
 */
using System.Numerics;
using Engine;
using Engine.Cameras;
using VelkinKit;

namespace SkullSiege.Content;

/// <summary>
/// Adds the supply crate to a level: the dropper on its timer, the parachuted crate, the
/// marker over it, the close-up camera and the crate's loot (a generous spray of skulls, a red
/// skull or two and experience, doubled by the double reward).
/// </summary>
public static class CratesLevelParts
{
    public static CrateDropper Add()
    {
        var host = new GameObject("Crate Dropper");
        // The inactive host holds back OnEnable on the components added below. CrateVisuals
        // subscribes to the dropper there, so a host activated before visuals.dropper is set would
        // lose the landing event.
        host.SetActive(false);
        var dropper = host.AddComponent<CrateDropper>();
        dropper.dropDuration = 1.6f;
        dropper.preRewardDelay = 0.35f;
        dropper.dropAnimationEasingType = new EasingType(MotionType.EaseOut, new EasingEquationsParameters());

        var visuals = CrateModel.Build(host.Transform);
        visuals.dropper = dropper;
        dropper.crateGO = visuals.GameObject;
        dropper.crateAnimator = visuals.animator;

        var marker = CrateModel.BuildMarker(host.Transform);
        var markerMotion = marker.GameObject.AddComponent<ScaleMotionControl>();
        markerMotion.startVisible = false;
        // One motion control is shared: the dropper holds it as adReward, while CrateVisuals shows
        // it on landing and hides it when the lid opens.
        dropper.adReward = markerMotion;
        visuals.marker = markerMotion;

        var camGo = new GameObject("Crate Camera");
        camGo.Transform.SetParent(host.Transform, false);
        var cam = camGo.AddComponent<VirtualCamera>();
        cam.priority = 30;
        cam.follow = visuals.Transform;
        cam.lookAt = visuals.Transform;
        cam.binding = FollowBinding.TargetYaw;
        cam.followOffset = new Vector3(2.2f, 4.4f, 6.2f);
        cam.lookAtOffset = new Vector3(0f, 0.6f, 0f);
        cam.fieldOfView = 48f;
        cam.damping = Vector3.Zero;
        cam.aimDamping = 0f;
        camGo.SetActive(false);
        dropper.crateCam = camGo;

        var loot = host.AddComponent<LootDropper>();
        loot.dropLootAnimationData = new DropLootAnimationData
        {
            throwForce = 5f,
            throwRadius = 2.8f,
            spawnOffsetY = 0.9f,
            betweenSpawnsDelay = 0.03f,
            bouncePower = 0.5f,
        };
        // The loot data is looked up while Add runs, so DroppedLootHandler must be able to resolve
        // these pools by then.
        loot.layers =
        [
            new LootLayer { probability = 1f, items = [new LootItem { lootData = DroppedLootHandler.GetLootDataByPoolId(LootPools.SkullPool), amount = new FloatRange(12f, 16f) }] },
            new LootLayer { probability = 1f, items = [new LootItem { lootData = DroppedLootHandler.GetLootDataByPoolId(LootPools.RedSkullPool), amount = new FloatRange(1f, 2f) }] },
            new LootLayer { probability = 1f, items = [new LootItem { lootData = DroppedLootHandler.GetLootDataByPoolId(LootPools.ExperiencePool), amount = new FloatRange(2f, 3f) }] },
        ];
        loot.SetCustomSpawner(visuals.Transform);
        dropper.lootDropper = loot;

        host.SetActive(true);
        return dropper;
    }
}
