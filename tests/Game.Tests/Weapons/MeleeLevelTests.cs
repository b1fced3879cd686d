using Engine;
using Game.Tests.Content;
using SkullSiege;
using VelkinKit;

namespace Game.Tests.Weapons;

/// <summary>The barbarian on the real first level: his own rig's swing drives the axe.</summary>
public class MeleeLevelTests
{
    [Fact]
    public void The_barbarian_swings_again_and_again_through_his_animation_and_kills_what_comes_close()
    {
        using var world = new GameWorld(level: 1, start: false);
        Prefs.SetFloat("Selected_Character" + ScriptableFloat.KeySuffix, 3f);
        GameStartup.Run(1);
        Assert.True(world.Host.RunUntil(() => LevelManager.PlayerAttacker?.HeldWeapon is MeleeWeapon, 900));
        var axe = (MeleeWeapon)LevelManager.PlayerAttacker!.HeldWeapon!;
        Assert.Equal(30, axe.CurDamage);
        var swings = 0;
        var kills = 0;
        axe.OnAttacked += () => swings++;
        Assert.True(world.Host.RunUntil(() => EnemiesHandler.BaseInstance is not null, 600));
        EnemiesHandler.BaseInstance!.OnEnemyDeath += _ => kills++;

        // He stands still; the wave walks into his reach.
        Assert.True(world.Host.RunUntil(() => swings >= 4 && kills >= 1, 60 * 90), $"swings {swings}, kills {kills}");
        Assert.False(world.Logs.Contains(Engine.LogLevel.Warning, "has no parameter"));
    }
}
