/*
 * Checks the message popup and the pause it holds, in worlds whose scene contains only that popup.
 * Display sets the texts and actions, shows the panel and stops time under InfoPopup.TimeControl;
 * a click on a button runs the actions, hides the panel and gives the control back. The popup is
 * reached through a static instance, so each test makes its own world and disposes of it.
 */
using Engine;
using SkullSiege.Content;
using VelkinKit;

namespace Game.Tests.Screens;

public class InfoPopupTests
{
    private static ScreensWorld World() => ScreensWorld.WithScenes(new SceneDefinition("Popup", _ => PopupTemplates.BuildInfoPopup()));

    [Fact]
    public void The_cancel_button_follows_the_cancel_action_and_the_game_stays_paused_until_the_panel_has_hidden()
    {
        using var world = World();
        var popup = InfoPopup.Instance!;

        // A null cancel action hides the cancel button even though a label is given; a null
        // confirm action still leaves a button that closes the popup.
        popup.Display("", "先通关普通模式.", "好的", null, "Cancel", null);
        world.Settle();
        Assert.False(popup.cancelBtn!.GameObject.ActiveSelf);
        Assert.Equal("先通关普通模式.", popup.description!.text);
        Assert.Equal("好的", popup.confirmLabel!.text);
        Assert.True(TimeMachine.HasControl(InfoPopup.TimeControl));
        Assert.Equal(0f, Time.TimeScale);

        world.Click(popup.confirmBtn!);
        Assert.False(popup.uieg!.IsVisible);
        Assert.False(TimeMachine.HasControl(InfoPopup.TimeControl));
        Assert.Equal(1f, Time.TimeScale);

        // An empty action is enough to bring the cancel button back: what counts is that it isn't
        // null.
        popup.Display("", "您确定要重新开始吗?", "重新开始", () => { }, "取消", () => { });
        world.Settle();
        Assert.True(popup.cancelBtn.GameObject.ActiveSelf);
        Assert.Equal("取消", popup.cancelLabel!.text);
    }

    [Fact]
    public void Two_messages_in_a_row_run_both_actions_on_one_click_and_none_of_them_afterwards()
    {
        using var world = World();
        var popup = InfoPopup.Instance!;
        var first = 0;
        var second = 0;
        var later = 0;

        popup.Display("", "a", "Ok", () => first++, "Cancel", null);
        // Shown before the first message is answered, so its action joins the waiting one instead
        // of replacing it.
        popup.Display("", "b", "Ok", () => second++, "Cancel", null);
        world.Settle();
        world.Click(popup.confirmBtn!);
        Assert.Equal((1, 1), (first, second));

        popup.Display("", "c", "Ok", () => later++, "Cancel", null);
        world.Settle();
        world.Click(popup.confirmBtn!);
        // The earlier counts stay at 1: the first click also cleared the actions it ran.
        Assert.Equal((1, 1, 1), (first, second, later));
    }

    [Fact]
    public void A_popup_leaving_with_its_scene_does_not_leave_the_game_paused()
    {
        using var world = ScreensWorld.WithScenes(
            new SceneDefinition("Popup", _ => PopupTemplates.BuildInfoPopup()),
            new SceneDefinition("Next", _ => { }));
        InfoPopup.Instance!.Display("", "x", "Ok", null, "Cancel", null);
        world.Host.RunFrames(2);

        // The popup is still open and holding the pause here, so only its removal with the scene
        // can release time.
        SceneManager.LoadScene("Next");
        world.Host.RunFrames(2);

        Assert.False(TimeMachine.HasControl(InfoPopup.TimeControl));
        Assert.Equal(1f, Time.TimeScale);
    }
}
