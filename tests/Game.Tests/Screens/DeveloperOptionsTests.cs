/*
 * Builds the developer options popup in a scene of its own, with a single test currency and an
 * empty second list, and triggers its actions directly. The results are read from shared static
 * state such as the advert flag, the saved prefs and the level progress, as well as from the
 * labels on screen.
 */
using Engine;
using SkullSiege.Content;
using VelkinKit;

namespace Game.Tests.Screens;

public class DeveloperOptionsTests
{
    private static (ScreensWorld World, DeveloperOptionsPopup Dev, Currency Skulls) World()
    {
        // The popup is created inside the scene's build callback and captured here. The non-null
        // return below therefore relies on WithScenes having built the scene before it returns.
        DeveloperOptionsPopup? dev = null;
        var skulls = new Currency { id = "TestSkulls" };
        var world = ScreensWorld.WithScenes(new SceneDefinition("Dev", _ =>
        {
            // The info popup must exist too, because adding skulls and resetting both report
            // through it.
            PopupTemplates.BuildInfoPopup();
            dev = DeveloperOptionsBuilder.Build([skulls], []);
        }));
        return (world, dev!, skulls);
    }

    [Fact]
    public void The_skip_adverts_label_names_what_a_click_would_do()
    {
        var (world, dev, _) = World();
        using (world)
        {
            Assert.True(dev.openDeveloperOptionsBtn!.GameObject.ActiveSelf);
            // The label describes the next click, not the current state: adverts are on, so it
            // offers to skip them.
            Assert.Equal(DeveloperOptionsPopup.SkipAdsLabel, dev.SkipVideoText!.text);
            dev.SkipVideo!.OnClick.Invoke();
            Assert.True(AD.isSkipVideo);
            Assert.Equal(DeveloperOptionsPopup.ShowAdsLabel, dev.SkipVideoText.text);
            dev.SkipVideo.OnClick.Invoke();
            Assert.Equal((false, DeveloperOptionsPopup.SkipAdsLabel), (AD.isSkipVideo, dev.SkipVideoText.text));
        }
    }

    [Fact]
    public void Resetting_clears_the_save_the_currencies_and_the_reached_level()
    {
        var (world, dev, skulls) = World();
        using (world)
        {
            dev.AddUnlimitedSkulls();
            Assert.Equal(10000f, skulls.GetValue());
            Assert.Equal("Unlimited Skulls have been Added!", InfoPopup.Instance!.description!.text);
            dev.UnlockAllLevels();
            Assert.True(ProgressManager.LatestLevelNumber > 1);
            // A key that no feature owns shows that the reset wipes the whole save and not just a
            // known list.
            Prefs.SetInt("SomeKey", 3);

            dev.ResetGame();
            Assert.False(Prefs.HasKey("SomeKey"));
            Assert.Equal(0f, skulls.GetValue());
            // Level 1 is the starting value, so progress goes back to the beginning and not to
            // zero.
            Assert.Equal(1, ProgressManager.LatestLevelNumber);
            Assert.Equal("Game is Reset!", InfoPopup.Instance.description!.text);
        }
    }
}
