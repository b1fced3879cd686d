using Engine;
using Game.Tests.Services;
using SkullSiege.Content;
using VelkinKit;

namespace Game.Tests.Economy;

/// <summary>
/// The economy floor with the level's real supply crate on it (its loot swapped for three test
/// skulls), the fake channel answering adverts, and optionally the kept supply-chest popup.
/// </summary>
internal sealed class CratesWorld : IDisposable
{
    public CratesWorld(bool oppo = false, bool popup = false)
    {
        SupplyChestPopupController.ResetStatics();
        NetServe.ResetStatics();
        AD.ResetStatics();
        Economy = new EconomyWorld(collector: false);
        Sdks.Channel = Channel;
        NetServe.isOppoChanel = oppo;
        LevelManager.PlayerHealthy = Economy.Healthy;
        if (popup)
        {
            CratesTemplates.Register(Resources.Registry);
            SupplyChestPopupController.Initialize();
        }

        Dropper = CratesLevelParts.Add();
        Dropper.lootDropper!.layers = EconomyWorld.Always(Economy.Skull, 3f, 3f);
        Dropper.lootDropper.dropLootAnimationData = new DropLootAnimationData { betweenSpawnsDelay = 0f };
        Host.RunFrames(2);
    }

    public EconomyWorld Economy { get; }

    public HeadlessHost Host => Economy.Host;

    public FakeChannelSdk Channel { get; } = new();

    public CrateDropper Dropper { get; }

    public GameObject Crate => Dropper.crateGO!;

    public int SkullsOut => Economy.SkullPool.GetAllTakenUnits().Count;

    public bool Paused => TimeMachine.HasControl(CrateDropper.TimeControl);

    public bool Logged(string fragment) => Economy.World.Logs.Contains(Engine.LogLevel.Info, fragment);

    /// <summary>Runs until the crate has landed and the reward choice came (1 s of real time on the ground).</summary>
    public void DropAndLand()
    {
        Dropper.DropCrate();
        Host.RunSeconds(Dropper.dropDuration + 1.1f);
    }

    public void Dispose()
    {
        Sdks.Channel = null;
        NetServe.ResetStatics();
        AD.ResetStatics();
        SupplyChestPopupController.ResetStatics();
        Economy.Dispose();
    }
}
