/*
 * Checks the values the joystick sends for touch, keys and gamepad, and when it stops sending
 * them. Rig records what OnValueChange sends in Values, so the tests count the calls as well as
 * compare them. Input is scripted and takes effect when a frame runs, which is why a Frame follows
 * a change of input. A press opens the joystick without sending a value, holding sends one per
 * frame, and letting go or deactivating sends a single zero.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Game.Tests.Kit;
using VelkinKit;

namespace Game.Tests.Player;

public class JoystickTests
{
    /// <summary>
    /// Screen y grows downwards, so a smaller y is higher up, while the joystick's own y is
    /// positive upwards.
    /// </summary>
    private static readonly Vector2 Down = new(400f, 1200f);

    private sealed class Rig : IDisposable
    {
        public Rig(bool follow = false)
        {
            World = new KitWorld();
            Joystick = JoystickFactory.Create();
            Joystick.followInputPosition = follow;
            // Subscribed before the first frame, so a value sent too early would show up in the
            // counts.
            Joystick.OnValueChange += Values.Add;
            World.Host.RunFrames(1);
        }

        public KitWorld World { get; }

        public Joystick Joystick { get; }

        public List<Vector3> Values { get; } = [];

        public ScriptedInput Input => World.Host.Input;

        public void Frame() => World.Host.RunFrames(1);

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Default_sizes_on_a_1080_wide_screen_give_a_reach_of_67_5_pixels_and_full_deflection_to_the_right()
    {
        using var rig = new Rig();
        Assert.Equal(67.5f, rig.Joystick.StickMaxDistance, 3);
        Assert.Equal(new Vector2(270f, 270f), rig.Joystick.joystickRT!.SizeDelta);
        Assert.Equal(new Vector2(135f, 135f), rig.Joystick.stickRT!.SizeDelta);
        Assert.False(rig.Joystick.joystickRT.GameObject.ActiveSelf);

        rig.Input.PointerDown(Down);
        rig.Frame();
        Assert.True(rig.Joystick.BeingControlled);
        Assert.True(rig.Joystick.joystickRT.GameObject.ActiveSelf);
        Assert.Empty(rig.Values);

        // Twice the reach of 67.5: the knob stops at the reach and the value at 1.
        rig.Input.MovePointer(Down + new Vector2(135f, 0f));
        rig.Frame();
        AssertVector(new Vector3(1f, 0f, 0f), rig.Values[^1]);
        // With following off, the base stays where the finger first came down.
        Assert.Equal(Down, rig.Joystick.JoystickStartPos);
        AssertScreen(Down + new Vector2(67.5f, 0f), rig.Joystick.stickRT.ScreenPosition);

        // Held still: the value keeps coming every frame.
        rig.Frame();
        Assert.Equal(2, rig.Values.Count);
    }

    /// <summary>
    /// The offset is divided by 67.5 and y is flipped: -33.75 gives 0.5 and -20 gives -0.2963. 300
    /// lies past the reach and is held at -1.
    /// </summary>
    [Theory]
    [InlineData(0f, -33.75f, 0f, 0.5f)]
    [InlineData(-20f, 0f, -0.2963f, 0f)]
    [InlineData(0f, 300f, 0f, -1f)]
    public void The_value_is_the_knob_offset_over_the_reach_with_y_up_the_screen(float dx, float dy, float x, float y)
    {
        using var rig = new Rig();
        rig.Input.PointerDown(Down);
        rig.Frame();
        rig.Input.MovePointer(Down + new Vector2(dx, dy));
        rig.Frame();
        AssertVector(new Vector3(x, y, 0f), rig.Values[^1]);
        // The small margin allows for float rounding at full deflection.
        Assert.True(rig.Values[^1].Length() <= 1.0001f);
    }

    [Fact]
    public void Following_the_finger_drags_the_base_by_the_overshoot()
    {
        using var rig = new Rig(follow: true);
        rig.Input.PointerDown(Down);
        rig.Frame();
        // The finger is 135 away and the reach is 67.5, so the base moves by the remaining 67.5,
        // which leaves the finger right at the edge.
        rig.Input.MovePointer(Down + new Vector2(135f, 0f));
        rig.Frame();
        AssertVector(new Vector3(1f, 0f, 0f), rig.Values[^1]);
        AssertScreen(Down + new Vector2(67.5f, 0f), rig.Joystick.JoystickStartPos);
        AssertScreen(Down + new Vector2(67.5f, 0f), rig.Joystick.joystickRT!.ScreenPosition);

        // Coming back inside the reach no longer moves the base.
        rig.Input.MovePointer(Down + new Vector2(67.5f, 0f));
        rig.Frame();
        // This point is the new centre of the base, so the value is zero although the finger is
        // still 67.5 from where it first pressed.
        AssertVector(Vector3.Zero, rig.Values[^1]);
    }

    [Fact]
    public void Release_and_deactivation_send_exactly_one_zero()
    {
        using var rig = new Rig();
        rig.Input.PointerDown(Down);
        rig.Frame();
        rig.Input.MovePointer(Down + new Vector2(30f, 0f));
        rig.Frame();
        rig.Input.PointerUp();
        rig.Frame();
        rig.Frame();
        // One value for the move and one zero for the release; the second idle frame adds nothing.
        Assert.Equal(2, rig.Values.Count);
        Assert.Equal(Vector3.Zero, rig.Values[^1]);
        Assert.False(rig.Joystick.BeingControlled);
        Assert.False(rig.Joystick.joystickRT!.GameObject.ActiveSelf);

        rig.Values.Clear();
        rig.Input.PointerDown(Down);
        rig.Frame();
        rig.Joystick.Deactivate();
        // The press alone sent nothing, so this is the zero from Deactivate, sent at once without
        // waiting for a frame.
        Assert.Equal([Vector3.Zero], rig.Values);
        Assert.False(rig.Joystick.BeingControlled);

        // Inactive: deactivating again does nothing, and input is ignored.
        rig.Joystick.Deactivate();
        rig.Input.PointerUp();
        rig.Frame();
        rig.Input.PointerDown(Down);
        rig.Frame();
        Assert.Single(rig.Values);
        Assert.False(rig.Joystick.BeingControlled);

        rig.Joystick.Activate();
        // The pointer is still down from the ignored press, so it is lifted first to make the next
        // one a fresh press.
        rig.Input.PointerUp();
        rig.Frame();
        rig.Input.PointerDown(Down);
        rig.Frame();
        Assert.True(rig.Joystick.BeingControlled);
    }

    [Fact]
    public void A_press_on_a_button_does_not_open_the_joystick_unless_told_to_ignore_ui()
    {
        using var rig = new Rig();
        var canvas = new GameObject("hud").AddComponent<Canvas>();
        canvas.GameObject.AddComponent<CanvasScaler>();
        var button = RectTransform.Create("button", canvas.RectTransform);
        button.SizeDelta = new Vector2(200f, 200f);
        button.GameObject.AddComponent<Image>();
        button.GameObject.AddComponent<Button>();
        rig.Frame();

        // The point has to lie on the button's 200 by 200 area, or the first press would open the
        // joystick.
        var onButton = new Vector2(540f, 960f);
        rig.Input.PointerDown(onButton);
        rig.Frame();
        Assert.False(rig.Joystick.BeingControlled);
        rig.Input.PointerUp();
        rig.Frame();

        rig.Joystick.ignoreClicksOverObjects = false;
        rig.Input.PointerDown(onButton);
        rig.Frame();
        Assert.True(rig.Joystick.BeingControlled);
    }

    [Fact]
    public void Keys_and_the_gamepad_feed_the_same_values_and_stop_with_one_zero()
    {
        using var rig = new Rig();
        rig.Input.PressKey(Key.D);
        rig.Frame();
        rig.Frame();
        Assert.Equal([new Vector3(1f, 0f, 0f), new Vector3(1f, 0f, 0f)], rig.Values);

        rig.Input.PressKey(Key.Up);
        rig.Frame();
        // Two keys together would give (1, 1), which is scaled to length 1 so that diagonals are
        // no stronger than straight directions.
        AssertVector(new Vector3(0.7071f, 0.7071f, 0f), rig.Values[^1]);

        rig.Input.ReleaseKey(Key.D);
        rig.Input.ReleaseKey(Key.Up);
        rig.Frame();
        rig.Frame();
        // Two values for D, one for the diagonal and one zero; the second frame without keys sends
        // nothing.
        Assert.Equal(4, rig.Values.Count);
        Assert.Equal(Vector3.Zero, rig.Values[^1]);

        rig.Values.Clear();
        // The gamepad's y already points up, so unlike the pointer's it passes through with its
        // sign unchanged.
        rig.Input.SetStick(new Vector2(0f, -0.5f));
        rig.Frame();
        AssertVector(new Vector3(0f, -0.5f, 0f), rig.Values[^1]);
        rig.Joystick.Deactivate();
        Assert.Equal(Vector3.Zero, rig.Values[^1]);
        rig.Frame();
        // The stick is still pushed, yet after the zero an inactive joystick sends nothing more.
        Assert.Equal(2, rig.Values.Count);
    }

    /// <summary>
    /// The tolerance covers expected values written to four decimals, such as 0.7071.
    /// </summary>
    internal static void AssertVector(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Positions are in pixels, so a hundredth of a pixel is close enough.
    /// </summary>
    private static void AssertScreen(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) <= 0.01f, $"expected {expected}, got {actual}");
}
