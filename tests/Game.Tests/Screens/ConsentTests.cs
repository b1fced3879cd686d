/*
 * Uses a fake publisher SDK to check how its consent dialog affects the game: it takes the pause
 * control while it is up, and it holds the splash screen back. The fake is installed in the
 * prepare step, so it is in place before the game's scenes run.
 */
using Engine;
using Game.Tests.Services;
using VelkinKit;

namespace Game.Tests.Screens;

public class ConsentTests
{
    [Fact]
    public void The_consent_dialog_pauses_once_it_is_really_up_and_releases_a_frame_after_closing()
    {
        var publisher = new FakePublisherSdk();
        using var world = ScreensWorld.Game(prepare: () =>
        {
            Prefs.SetInt(SplashScreen.InitLoadKey, 1);
            Sdks.Publisher = publisher;
        });
        world.RunUntilScene("Home");

        publisher.OpenConsent();
        // The open event alone must not pause; the control is taken only in the following frames,
        // once the dialog still counts as active.
        Assert.False(TimeMachine.HasControl(ConsentPause.TimeControl));
        world.Host.RunFrames(2);
        Assert.True(TimeMachine.HasControl(ConsentPause.TimeControl));
        publisher.CloseConsent();
        world.Host.RunFrames(2);
        Assert.False(TimeMachine.HasControl(ConsentPause.TimeControl));

        publisher.OpenConsent();
        // The dialog is reported open but goes inactive before the next frame, so no pause is
        // taken and only the message is logged.
        publisher.IsConsentActive = false;
        world.Host.RunFrames(2);
        Assert.False(TimeMachine.HasControl(ConsentPause.TimeControl));
        Assert.Contains(world.Logs.Entries, e => e.Message == ConsentPause.NotActiveMessage);
    }

    [Fact]
    public void The_splash_waits_while_the_consent_dialog_is_up()
    {
        var publisher = new FakePublisherSdk { IsConsentActive = true };
        using var world = ScreensWorld.Game(prepare: () =>
        {
            Prefs.SetInt(SplashScreen.InitLoadKey, 1);
            Sdks.Publisher = publisher;
        });
        world.RunUntilScene("Splash");
        // Four seconds pass without loading finishing, which shows that the splash waits on the
        // dialog and not on a timer.
        world.Host.RunSeconds(4f);
        Assert.Equal("Splash", SceneManager.ActiveScene.Name);
        Assert.False(ScreensWorld.Find<SplashScreen>().IsLoaded);

        publisher.IsConsentActive = false;
        world.RunUntilScene("Home");
    }
}
