/*
 * Checks the shipped endless settings of both areas rather than the handler's mechanics. It builds
 * the handler for an area, checks that pool indices and high scores fit together, then walks the
 * difficulty, budget and alive-cap curves over the waves.
 */
using Engine;
using Game.Tests.Characters;
using SkullSiege.Content;

namespace Game.Tests.Endless;

public class EndlessTuningTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_area_builds_a_handler_whose_waves_can_always_end_and_grow_with_the_waves(int area)
    {
        using var world = new CharacterWorld();
        EndlessAssetTypes.Register(Resources.Registry);
        var handler = EndlessLevelParts.Build(area, []);

        Assert.Equal(EndlessLevelParts.Kinds.Length, handler.pools.Length);
        Assert.All(handler.enemies, e => Assert.InRange(e.PoolIndex, 0, handler.pools.Length - 1));
        // The first wave is played at difficulty 0, so a type with real strength must be available
        // there for the budget to be spent.
        Assert.Contains(handler.enemies, e => e.SpawnDifficulty == 0 && e.Strength > 0);
        Assert.Equal(GameScenes.LevelCount, handler.highScores.Length);
        Assert.Equal(GameScenes.LevelCount, handler.highScores.Select(h => h!.id).Distinct().Count());

        var lastDifficulty = 0;
        var lastBudget = 0f;
        var lastCap = 0f;
        // Difficulty is first computed for wave 2. Neighbouring waves may round to the same
        // difficulty, hence the comparisons allow equal values and reject a drop.
        for (var wave = 2; wave <= 40; wave++)
        {
            var d = MathUtil.RoundToInt(handler.difficultyIncreaseRate.CalcValueAt(wave));
            var budget = handler.spawnMaxStrength.CalcValueAt(d);
            var cap = handler.maxLivingEnemies.CalcValueAt(d);
            Assert.True(d >= lastDifficulty && budget >= lastBudget && cap >= lastCap, $"wave {wave} is easier than the one before");
            Assert.True(handler.spawnCooldown.CalcValueAt(d) > 0f && handler.spawnDuration.CalcValueAt(d) > 0f);
            (lastDifficulty, lastBudget, lastCap) = (d, budget, cap);
        }

        Assert.True(lastBudget > 5f * handler.spawnMaxStrength.CalcValueAt(0));
    }
}
