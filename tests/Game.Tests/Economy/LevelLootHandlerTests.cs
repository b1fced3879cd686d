/*
 * Exercises the weapon drops that the level's loot table grants as enemies die. Rig wires a
 * handler to a loot table, a held-weapon value and a StagedWaves whose progress is set directly,
 * and Kill creates an enemy, kills it and reports the death. The handler works through the table
 * by row index and saves that index in Prefs, so Rig sets the key to 0 before the handler wakes.
 */
using System.Numerics;
using Engine;
using VelkinKit;

namespace Game.Tests.Economy;

public sealed class LevelLootHandlerTests
{
    /// <summary>A wave handler whose wave and kill count the test sets.</summary>
    private sealed class StagedWaves : WavesHandler
    {
        /// <summary>
        /// Wave numbers here start at 1 while the stored index starts at 0. The base class's
        /// counter is given the enemies remaining, not those killed, so Stage(2, 10, 9) means wave
        /// 2 with one of ten gone.
        /// </summary>
        public void Stage(int waveNumber, int spawned, int remaining)
        {
            currentWaveIndex = waveNumber - 1;
            spawnedTotal = spawned;
            spawnedCounter = remaining;
        }
    }

    private sealed class Rig : IDisposable
    {
        public Rig(WaveLoot[] table, float held = 0f)
        {
            W = new EconomyWorld(collector: false);
            Prefs.SetInt(LevelLootHandler.SavedIndexKey, 0);
            Held = new ScriptableFloat { id = "TestHeldIndex" };
            Held.Set(held);
            Weapon = EconomyWorld.Kind(EconomyWorld.PoolId, Held, amount: 1f, method: ValueChangeMethod.Set);
            var wavesGO = new GameObject("Waves");
            // This object is never switched on, so the wave handler doesn't run by itself and the
            // staged numbers stay as set.
            wavesGO.SetActive(false);
            Waves = wavesGO.AddComponent<StagedWaves>();
            Waves.playOnStart = false;
            var go = new GameObject("Weapon Loot");
            // Kept off until its fields are filled, because the handler reads them once it is
            // activated.
            go.SetActive(false);
            Handler = go.AddComponent<LevelLootHandler>();
            // The three slots share one weapon, so tests tell rows apart by droppedLootIndex and
            // not by the loot's kind.
            Handler.currCharacter = new PlayableCharacter { weaponsLoot = [Weapon, Weapon, Weapon] };
            Handler.heldMainWeaponIndex = Held;
            Handler.waveModeLoots = table;
            Handler.enemiesHandle = Waves;
            Handler.dropLootAnimationData = new DropLootAnimationData();
            go.SetActive(true);
            W.Host.RunFrames(1);
        }

        public EconomyWorld W { get; }

        public ScriptableFloat Held { get; }

        public LootData Weapon { get; }

        public StagedWaves Waves { get; }

        public LevelLootHandler Handler { get; }

        /// <summary>
        /// The health component is added before the enemy and damaged past its maximum of 1, so the
        /// handler receives an enemy already dead, with the killing blow credited as byPlayer says.
        /// </summary>
        public Enemy Kill(bool byPlayer)
        {
            var go = new GameObject("Enemy");
            go.Transform.Position = new Vector3(8f, 0f, 8f);
            var health = go.AddComponent<HealthyTarget>();
            health.maxHealth = 1;
            var enemy = go.AddComponent<Enemy>();
            health.TakeDamage(5, byPlayer);
            Handler.OnEnemyDeath(enemy);
            return enemy;
        }

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// In wave 2 the first two rows have been reached and the third, for wave 5, has not. One kill
    /// must skip row 0 and drop row 1 instead of dropping both.
    /// </summary>
    [Fact]
    public void A_player_kill_past_two_rows_drops_the_later_rows_weapon()
    {
        using var rig = new Rig([new WaveLoot(1, 50, 0), new WaveLoot(2, 0, 1), new WaveLoot(5, 0, 2)]);
        Assert.Same(rig.Handler.waveModeLoots, rig.Handler.waveLoots);
        rig.Waves.Stage(2, 10, 9);
        rig.Kill(byPlayer: true);
        Assert.Equal(1, rig.Handler.currIndex);
        Assert.Equal(1, rig.Handler.droppedLootIndex);
        Assert.NotNull(rig.Handler.droppedLoot);
        Assert.Same(rig.Weapon, DroppedLootHandler.GetLootGOData(rig.Handler.droppedLoot!)!.lootData);
    }

    [Fact]
    public void A_kill_not_credited_to_the_player_never_drops_a_weapon()
    {
        using var rig = new Rig([new WaveLoot(1, 0, 0), new WaveLoot(2, 0, 1)]);
        rig.Waves.Stage(3, 10, 1);
        rig.Kill(byPlayer: false);
        Assert.Null(rig.Handler.droppedLoot);
        Assert.Equal(-1, rig.Handler.droppedLootIndex);
    }

    /// <summary>
    /// Holding index 5 beats the three weapons on offer. Each kill steps one row, 0 to 1 to 2, and
    /// the third stays on 2, the last row, instead of running past the table.
    /// </summary>
    [Fact]
    public void A_player_already_holding_the_weapon_moves_on_one_row_per_death_without_a_drop()
    {
        using var rig = new Rig([new WaveLoot(1, 0, 0), new WaveLoot(1, 0, 1), new WaveLoot(1, 0, 2)], held: 5f);
        rig.Waves.Stage(1, 10, 5);
        rig.Kill(true);
        rig.Kill(true);
        rig.Kill(true);
        Assert.Equal(2, rig.Handler.currIndex);
        Assert.Equal(2, Prefs.GetInt(LevelLootHandler.SavedIndexKey));
        Assert.Null(rig.Handler.droppedLoot);
    }

    [Fact]
    public void Collecting_the_weapon_saves_the_next_row_and_after_the_last_row_nothing_more_drops()
    {
        using var rig = new Rig([new WaveLoot(1, 0, 0), new WaveLoot(2, 0, 1)]);
        rig.Waves.Stage(1, 10, 5);
        rig.Kill(true);
        Assert.Equal(0, rig.Handler.droppedLootIndex);
        rig.Weapon.RaiseCollected();
        Assert.Equal(1, Prefs.GetInt(LevelLootHandler.SavedIndexKey));
        Assert.Equal(-1, rig.Handler.droppedLootIndex);

        // Row 1 belongs to wave 2, so a kill while wave 1 is staged drops nothing.
        rig.Kill(true);
        Assert.Equal(-1, rig.Handler.droppedLootIndex);
        rig.Waves.Stage(2, 10, 9);
        rig.Kill(true);
        Assert.Equal(1, rig.Handler.droppedLootIndex);
        var last = rig.Handler.droppedLoot;
        rig.Weapon.RaiseCollected();
        rig.Kill(true);
        // After the last row is collected the index stays at 1, unlike the -1 seen after the
        // first, so droppedLoot being null is the sign that nothing is waiting.
        Assert.Equal(1, rig.Handler.droppedLootIndex);
        Assert.Null(rig.Handler.droppedLoot);
        Assert.NotNull(last);

        rig.Handler.OnDataReset();
        // The default of -1 separates a stored 0 from a missing key.
        Assert.Equal(0, Prefs.GetInt(LevelLootHandler.SavedIndexKey, -1));
    }
}
