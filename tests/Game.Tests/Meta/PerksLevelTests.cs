using Engine;
using Engine.Storage;
using Game.Tests.Content;
using SkullSiege;
using VelkinKit;

namespace Game.Tests.Meta;

/// <summary>The level-start perks in a real level: offered once the experience is there, never before.</summary>
public class PerksLevelTests
{
    [Theory]
    [InlineData(0f, false)]
    [InlineData(PerksCatalog.UnlockExperience, true)]
    public void A_level_opens_with_the_perks_window_once_the_experience_unlocks_it(float experience, bool offered)
    {
        using var world = new GameWorld(start: false);
        Prefs.SetFloat("Experience_VALUE", experience);
        GameStartup.Run(2);
        world.RunUntilScene("Level2");
        world.Host.RunFrames(3);

        var selector = EngineObject.FindObjectOfType<LevelStarterBerksSelector>()!;
        Assert.Equal(offered, selector.IsOpen);
        Assert.Equal(offered, TimeMachine.HasControl(LevelStarterBerksSelector.TimeControlId));
        if (!offered)
        {
            return;
        }

        // Every slot shows an award that suits every character; a tap on open ground after the
        // tap-to-start delay lets the level begin, and the level remembers it has asked.
        Assert.All(selector.slots, s => Assert.False(string.IsNullOrEmpty(s.titleTxt!.text)));
        world.Host.RunSeconds(LevelStarterBerksSelector.TapToStartDelay + 0.5f);
        world.Host.Input.PointerDown(new System.Numerics.Vector2(540f, 1250f));
        world.Host.RunFrames(2);
        world.Host.Input.PointerUp();
        world.Host.RunFrames(30);
        Assert.False(selector.IsOpen);
        Assert.False(TimeMachine.HasControl(LevelStarterBerksSelector.TimeControlId));
        Assert.Equal(1, Prefs.GetInt("Level_Perks_Used"));
    }
}
