using Engine;
using Engine.Assets;
using Engine.Storage;
using Game.Tests.Kit;
using SkullSiege.Content;
using SkullSiege.Simulation;
using VelkinKit;

namespace Game.Tests.Content;

/// <summary>Area 1 played start to finish by the kiting pilot, on the real scenes and data.</summary>
public sealed class LevelEndToEndTests : IDisposable
{
    public LevelEndToEndTests()
    {
        Prefs.Store = new PreferencesStore(null);
        KitWorld.ResetStatics();
        Resources.Registry = new ResourceRegistry(Path.Combine(AppContext.BaseDirectory, "assets"));
    }

    public void Dispose()
    {
        KitWorld.ResetStatics();

        // The run raised the shared extra-damage value; later tests must not load it from this registry's cache.
        Resources.Registry = new ResourceRegistry(Path.Combine(AppContext.BaseDirectory, "assets"));
    }

    [Fact]
    public void The_same_seed_plays_the_same_past_the_first_award_choice()
    {
        // The first wave ends with an award menu that the headless run answers itself; every
        // random choice on the way must come from the seeded generator.
        (string Line, int Cleared) Play()
        {
            Prefs.Store = new PreferencesStore(null);
            KitWorld.ResetStatics();
            Resources.Registry = new ResourceRegistry(Path.Combine(AppContext.BaseDirectory, "assets"));
            using var sim = new LevelSimulation(level: 1, seed: 5);
            var summary = sim.Run(maxGameSeconds: 45f);
            var player = LevelManager.PlayerMotor!.Transform.Position;
            return (FormattableString.Invariant($"{summary} at {player.X:0.0000},{player.Z:0.0000}"), summary.WavesCleared);
        }

        var first = Play();
        Assert.True(first.Cleared >= 1, first.Line);
        Assert.Equal(first.Line, Play().Line);
    }

    [Fact]
    public void The_pilot_clears_area_one_wave_by_wave_and_every_enemy_goes_back_to_its_pool()
    {
        // The pilot only steers; a stronger gun (the game's own upgrade value) keeps the run short.
        Prefs.SetFloat("Weapon_ExtraDamage" + ScriptableFloat.KeySuffix, 40f);
        using var sim = new LevelSimulation(level: 1, seed: 3);
        var events = new List<string>();
        EnemiesHandler? watched = null;
        var completedAt = -1f;
        var leaked = -1;
        void Watch(Scene scene)
        {
            if (EnemiesHandler.BaseInstance is { } h && !ReferenceEquals(h, watched))
            {
                watched = h;
                h.OnWaveStarted += w => events.Add("start " + w);
                h.OnWaveCompleted += w => events.Add("end " + w);
                h.OnAllWavesCompleted += () => events.Add("all");
            }
        }

        SceneManager.SceneLoaded += Watch;
        ProgressManager.OnLevelCompleted += Completed;
        var expBefore = Prefs.GetFloat("Experience" + ScriptableFloat.KeySuffix, 0f);
        try
        {
            var summary = sim.Run(maxGameSeconds: 900f);
            Assert.True(summary.Completed, summary.ToString());
            Assert.Equal(summary.WavesTotal, summary.WavesCleared);

            // Every unit still out of its pool is a corpse on its way back; none is lost or alive.
            leaked = -watched!.CorpseCount;
            foreach (var pool in watched.pools)
            {
                leaked += pool.GetAllTakenUnits().Count;
            }

            Assert.Empty(EnemiesHandler.SpawnedUnits);
        }
        finally
        {
            ProgressManager.OnLevelCompleted -= Completed;
            SceneManager.SceneLoaded -= Watch;
        }

        var expected = new List<string>();
        for (var w = 1; w <= 10; w++)
        {
            expected.Add("start " + w);
            expected.Add("end " + w);
        }

        expected.Add("all");
        Assert.Equal(expected, events);
        Assert.True(completedAt > 0f);
        Assert.True(Resources.Load<ScriptableFloat>("Values/Experience")!.GetValue() > expBefore);
        Assert.Equal(0, leaked);

        void Completed() => completedAt = Time.GameTime;
    }
}
