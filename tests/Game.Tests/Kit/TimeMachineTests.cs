/*
 * Checks how TimeMachine settles several claims on Time.TimeScale. A caller claims a scale under
 * its own id, one claim is the main one and sets the applied scale, and releasing it hands control
 * to a remaining claim, or back to 1 with none left.
 */
using Engine;
using VelkinKit;

namespace Game.Tests.Kit;

public class TimeMachineTests
{
    [Fact]
    public void Pause_then_slow_motion_then_release_leaves_the_slow_motion_then_one()
    {
        using var world = new KitWorld();
        TimeMachine.SetTimeScale("pauseMenu", 0f);
        TimeMachine.SetTimeScale("enemiesHandlerSlowMo", 0.1f);
        // The later claim of 0.1 does not displace the pause at 0, yet it is remembered and
        // applied once the pause is released.
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal("pauseMenu", TimeMachine.mainControllerId);

        TimeMachine.RemoveTimeScaleControl("pauseMenu");
        Assert.Equal(0.1f, Time.TimeScale);
        Assert.Equal("enemiesHandlerSlowMo", TimeMachine.mainControllerId);

        TimeMachine.RemoveTimeScaleControl("enemiesHandlerSlowMo");
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal("", TimeMachine.mainControllerId);
    }

    [Fact]
    public void Two_pauses_releasing_the_main_one_keeps_the_pause()
    {
        using var world = new KitWorld();
        TimeMachine.SetTimeScale("infoPopup", 0f);
        TimeMachine.SetTimeScale("awardMenu", 0f);
        TimeMachine.RemoveTimeScaleControl("infoPopup");
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal("awardMenu", TimeMachine.mainControllerId);

        // Releasing an id that holds no claim must be harmless.
        TimeMachine.RemoveTimeScaleControl("unknown");
        TimeMachine.RemoveAllTimeScaleControls();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_main_controller_changing_its_own_scale_keeps_the_applied_scale_until_it_is_replaced()
    {
        using var world = new KitWorld();
        TimeMachine.SetTimeScale("slow", 0.5f);
        TimeMachine.SetTimeScale("slow", 0.8f);
        // Repeated claims under the main id are recorded without being applied, so 0.5 stays in
        // force. Once the pause has come and gone, the last recorded value, 0.2, is applied.
        TimeMachine.SetTimeScale("slow", 0.2f);
        Assert.Equal(0.5f, Time.TimeScale);

        TimeMachine.SetTimeScale("pause", 0f);
        TimeMachine.RemoveTimeScaleControl("pause");
        Assert.Equal(0.2f, Time.TimeScale);
    }
}
