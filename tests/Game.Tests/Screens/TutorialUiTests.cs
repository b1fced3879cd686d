/*
 * Tests the visible parts of the tutorial: the highlighter with its dimming and hand, the
 * typewriter, the joystick hint and the first-level tutorial. Rig supplies a button and a blocking
 * dimming, and its taps go through the host's pointer input, so the canvas order decides whether a
 * click arrives. The last tests let TutorialLevelParts build the first-level cycle around a wave
 * bar and follow it through its steps, a level that ends early and a resumed play. Time advances
 * only through the host, so each wait must outlast the fade or step it covers.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;
using SkullSiege.Content;
using VelkinKit;
using VUvedarUvorAdi;

namespace Game.Tests.Screens;

public class TutorialUiTests
{
    /// <summary>
    /// 441 samples at 44100 per second make a clip of 10 milliseconds, well below the 0.1 seconds
    /// between typed letters.
    /// </summary>
    private static readonly AudioClip Click = AudioClip.Create("click", 441, 1, 44100);

    /// <summary>
    /// A button on a canvas of order 10, with dimming and pointer canvases created at order 0. The
    /// highlighter raises those two itself, so a test has to run one frame after building the rig
    /// before it reads their order.
    /// </summary>
    private sealed class Rig
    {
        public Rig()
        {
            var game = Ui.Canvas("Game", 10);
            Button = Ui.Button(game, "Go", Ui.Center, Vector2.Zero, new Vector2(300f, 120f), Color.White, Color.Black, () => Clicks++);
            var dim = Ui.Canvas("Dim", 0);
            var bg = Ui.Fill("Background", dim);

            // A blocking dimming, so only lifted objects can be clicked.
            Ui.Image(bg, new Color(0f, 0f, 0f, 0.6f), raycastTarget: true);
            var go = new GameObject("Highlighter");
            Highlighter = go.AddComponent<Highlighter>();
            Highlighter.bgCanvas = dim.GameObject.GetComponent<Canvas>();
            // The dimming fades over 0.2 seconds, which is why tests wait 0.3 before checking it.
            Highlighter.bgUIE = Ui.FadeView(bg, 0.2f, startVisible: false);
            var pointer = Ui.Canvas("Pointer", 0);
            Highlighter.pointingCanvas = pointer.GameObject.GetComponent<Canvas>();
            Hand = Ui.Rect("Hand", pointer, Vector2.Zero, Vector2.Zero, new Vector2(50f, 50f));
            Highlighter.pointingHandUIE = Hand.GameObject.AddComponent<UIView>();
            Highlighter.pointingHandUIE.startVisible = false;
        }

        public Button Button { get; }

        public int Clicks { get; set; }

        public Highlighter Highlighter { get; }

        public RectTransform Hand { get; }

        /// <summary>
        /// Presses and releases at the button's screen position instead of invoking its click, so
        /// anything drawn above can block it. A frame runs after each half so that the press is
        /// processed before the release.
        /// </summary>
        public void Tap(TutorialWorld w)
        {
            var at = RectTransform.Of(Button.GameObject).ScreenPosition;
            w.Host.Input.PointerDown(at);
            w.Host.RunFrames(1);
            w.Host.Input.PointerUp();
            w.Host.RunFrames(1);
        }
    }

    [Fact]
    public void A_highlighted_button_draws_above_the_dimming_and_stays_clickable_until_dehighlighted()
    {
        using var w = new TutorialWorld();
        var rig = new Rig();
        w.Host.RunFrames(1);
        // The layers are dimming 200, lifted objects 201 and hand 202, so a lifted object is above
        // the dimming but never covers the hand.
        Assert.Equal(200, rig.Highlighter.bgCanvas!.sortingOrder);
        Assert.Equal(202, rig.Highlighter.pointingCanvas!.sortingOrder);

        // With the dimming at 200 over the button's canvas at 10, the tap is swallowed and the
        // count stays 0.
        rig.Highlighter.bgUIE!.Show(instant: true);
        rig.Tap(w);
        Assert.Equal(0, rig.Clicks);

        // The same object is passed twice on purpose: it must be listed once, or restoring it
        // could run twice.
        rig.Highlighter.HighlightUIObjects([rig.Button.GameObject, rig.Button.GameObject]);
        w.Host.RunSeconds(0.3f);
        var lifted = rig.Button.GameObject.GetComponent<Canvas>();
        Assert.NotNull(lifted);
        Assert.True(lifted.overrideSorting);
        Assert.Equal(201, lifted.sortingOrder);
        Assert.Single(rig.Highlighter.highlightedUIObjects);
        rig.Tap(w);
        Assert.Equal(1, rig.Clicks);

        rig.Highlighter.Dehighlight();
        // The button had no canvas or raycaster of its own, so those added for the lift must be
        // removed again.
        Assert.Null(rig.Button.GameObject.GetComponent<Canvas>());
        Assert.Null(rig.Button.GameObject.GetComponent<GraphicRaycaster>());
        Assert.Empty(rig.Highlighter.highlightedUIObjects);
        w.Host.RunSeconds(0.3f);
        Assert.False(rig.Highlighter.bgUIE.IsVisible);
    }

    [Fact]
    public void Lifting_an_object_that_has_its_own_canvas_gives_that_canvas_back_as_it_was()
    {
        using var w = new TutorialWorld();
        var rig = new Rig();
        // An order of 42 differs from the lifted 201, so the test can tell restoring the old value
        // from merely leaving it. A canvas the object already owned must also survive, unlike one
        // added by the lift.
        var own = rig.Button.GameObject.AddComponent<Canvas>();
        own.overrideSorting = true;
        own.sortingOrder = 42;
        w.Host.RunFrames(1);
        rig.Highlighter.HighlightUIObjects([rig.Button.GameObject]);
        w.Host.RunFrames(1);
        Assert.Equal(201, own.sortingOrder);
        rig.Highlighter.ClearHighlightedList();
        Assert.True(own.Alive());
        Assert.Equal(42, own.sortingOrder);
        Assert.True(own.overrideSorting);
    }

    [Fact]
    public void The_hand_goes_to_its_target_and_follows_it_until_hidden()
    {
        using var w = new TutorialWorld();
        var rig = new Rig();
        w.Host.RunFrames(1);
        var target = RectTransform.Of(rig.Button.GameObject);
        rig.Highlighter.ShowHand(target);
        w.Host.RunSeconds(0.5f);
        Assert.True(rig.Highlighter.pointingHandUIE!.IsVisible);
        // The hand and its target sit on different canvases, so they are compared by screen
        // position rather than anchored position.
        Assert.Equal(target.ScreenPosition, rig.Hand.ScreenPosition);

        // The target moves while the hand is already shown, so a position taken only once in
        // ShowHand would fail. The comparison is to two decimal places.
        target.AnchoredPosition += new Vector2(100f, 0f);
        w.Host.RunFrames(2);
        Assert.Equal(target.ScreenPosition.X, rig.Hand.ScreenPosition.X, 2);

        rig.Highlighter.HideHand();
        w.Host.RunSeconds(0.5f);
        Assert.False(rig.Highlighter.pointingHandUIE.IsVisible);
    }

    [Fact]
    public void The_typewriter_types_one_letter_with_one_click_every_step()
    {
        using var w = new TutorialWorld();
        w.World.Register(new SFXPlayerSettings { Enabled = true });
        SFXPlayer.Initialize();
        var canvas = Ui.Canvas("Canvas", 0);
        var label = Ui.Label(canvas, "", 40f, Color.White, Ui.Center, Vector2.Zero, new Vector2(300f, 60f));
        // The label stays inactive until the text, sound and pace are set, so the typewriter does
        // not start with its defaults.
        label.GameObject.SetActive(false);
        var writer = label.GameObject.AddComponent<Typewriter>();
        writer.textToType = "abc";
        writer.clickSFX = Click;
        writer.durationBetweenLetters = 0.1f;
        label.GameObject.SetActive(true);

        var seen = new List<string>();
        for (var i = 0; i < 24; i++)
        {
            w.Host.RunFrames(1);
            // Only changes of the text are recorded. A skipped letter would leave a gap in the
            // list, and a label still empty after the first frame would put "" at its head.
            if (seen.Count == 0 || seen[^1] != label.text)
            {
                seen.Add(label.text);
            }
        }

        Assert.Equal(["a", "ab", "abc"], seen);
        Assert.False(writer.normalTextMesh);
        // The clicks are counted through the value this further Play returns: 3 after the three
        // letters of "abc".
        Assert.Equal(3, SFXPlayer.Play(Click, 1f, 1f, 0f, 0f, false));
    }

    [Fact]
    public void The_joystick_hint_shows_at_start_and_hides_at_once_when_the_pointer_goes_down()
    {
        using var w = new TutorialWorld();
        var canvas = Ui.Canvas("Canvas", 0);
        var group = Ui.Rect("Hint", canvas, Ui.Center, Vector2.Zero, new Vector2(100f, 100f));
        group.GameObject.SetActive(false);
        var view = group.GameObject.AddComponent<UIView>();
        view.startVisible = false;
        var hint = group.GameObject.AddComponent<JoystickTutorial>();
        hint.joystickUIEG = view;
        var hidden = 0;
        hint.OnHide += () => hidden++;
        group.GameObject.SetActive(true);
        w.Host.RunSeconds(0.5f);
        Assert.True(view.IsVisible);

        w.Host.Input.PointerDown(new Vector2(500f, 900f));
        w.Host.RunFrames(1);
        // A single frame after the press the hint is gone and no animation is running, so it was
        // hidden instantly rather than faded out.
        Assert.False(view.IsVisible);
        Assert.False(view.IsAnimating);
        // OnHide may be raised more than once, so the test asks only for at least one call.
        Assert.True(hidden >= 1);
    }

    [Fact]
    public void The_first_level_tutorial_moves_from_the_drag_hint_to_the_wave_bar_and_is_done_for_good()
    {
        using var w = new TutorialWorld();
        var joystick = JoystickFactory.Create();
        var hud = Ui.Canvas("Hud", 10);
        var bar = Ui.Rect("Wave Bar", hud, new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(600f, 150f));
        // Level 2 gets no tutorial, so Add returns null; only the following call for level 1
        // builds the cycle.
        Assert.Null(TutorialLevelParts.Add(2, joystick, null, waveBar: bar.GameObject));
        var cycle = TutorialLevelParts.Add(1, joystick, null, waveBar: bar.GameObject);
        Assert.NotNull(cycle);
        w.Host.RunSeconds(0.5f);
        Assert.Equal(TutorialLevelParts.MoveText, GuideBox.Instance!.guideTXT!.text);
        Assert.True(GuideBox.Instance.boxUIE!.IsVisible);
        // The drag step shows its text without dimming the game or using the highlighter's hand;
        // the dimming arrives with the wave bar step.
        Assert.False(Highlighter.Instance!.bgUIE!.IsVisible);
        Assert.False(Highlighter.Instance.pointingHandUIE!.IsVisible);

        // Keys move the player just like a drag.
        w.Host.Input.PressKey(Engine.Input.Key.D);
        w.Host.RunSeconds(0.3f);
        w.Host.Input.ReleaseKey(Engine.Input.Key.D);
        w.Host.RunSeconds(0.3f);
        Assert.Equal(1, cycle.curStepIndex);
        Assert.Equal(TutorialLevelParts.WavesText, GuideBox.Instance.guideTXT.text);
        Assert.True(Highlighter.Instance.IsLifted(bar.GameObject));
        Assert.True(Highlighter.Instance.bgUIE.IsVisible);
        // Nightmare play gets no tutorial either, even on level 1 while the cycle is unfinished.
        Assert.Null(TutorialLevelParts.Add(1, joystick, null, nightmare: true));

        // The wave bar step ends on its own timer, which puts the bar back and moves on to the
        // third step, index 2.
        w.Host.RunSeconds(TutorialLevelParts.WavesStepSeconds);
        Assert.False(Highlighter.Instance.IsLifted(bar.GameObject));
        Assert.Equal(2, cycle.curStepIndex);
        Assert.Equal(TutorialLevelParts.AreaText, GuideBox.Instance.guideTXT.text);

        // Five seconds are enough for the last step to end. The cycle is then stored as done under
        // its id, so asking for it again returns null.
        w.Host.RunSeconds(5f);
        Assert.False(Highlighter.Instance.bgUIE.IsVisible);
        Assert.True(TutorialCycle.IsDone(TutorialLevelParts.CycleID));
        Assert.Null(TutorialLevelParts.Add(1, joystick, null, waveBar: bar.GameObject));
    }
}

/// <summary>
/// Covers a first-level tutorial that is cut off by the end of the level and then picked up in a
/// later play.
/// </summary>
public class TutorialLevelEndTests
{
    [Fact]
    public void A_level_that_ends_mid_tutorial_takes_the_tutorial_off_the_screen_and_keeps_the_saved_step()
    {
        using var w = new TutorialWorld();
        var joystick = JoystickFactory.Create();
        var hud = Ui.Canvas("Hud", 10);
        var bar = Ui.Rect("Wave Bar", hud, new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(600f, 150f));
        var cycle = TutorialLevelParts.Add(1, joystick, null, waveBar: bar.GameObject)!;
        w.Host.RunSeconds(0.5f);
        w.Host.Input.PressKey(Engine.Input.Key.D);
        w.Host.RunSeconds(0.5f);
        Assert.True(Highlighter.Instance!.IsLifted(bar.GameObject));

        // HideAll is called directly in place of a real level end. It must lower the bar and take
        // away its added canvas as well as hide the guide box.
        cycle.GetComponent<TutorialLevelEndHider>()!.HideAll();
        Assert.False(Highlighter.Instance.IsLifted(bar.GameObject));
        Assert.Null(bar.GameObject.GetComponent<Canvas>());
        Assert.False(GuideBox.Instance!.boxUIE!.GameObject.ActiveInHierarchy);
        // Hiding leaves the progress alone: step 1 stays saved and the cycle is not done, so the
        // next play can continue there.
        Assert.Equal(1, Prefs.GetInt(TutorialLevelParts.CycleID + "_step"));
        Assert.False(TutorialCycle.IsDone(TutorialLevelParts.CycleID));
    }

    [Fact]
    public void The_next_play_resumes_at_the_saved_step_without_the_drag_hint()
    {
        using var w = new TutorialWorld();
        // Index 2 with state 0 is the third step, activated but not yet executed. It comes after
        // the wave bar step, so the cycle is built here without a bar.
        Prefs.SetInt(TutorialLevelParts.CycleID + "_step", 2);
        Prefs.SetInt(TutorialLevelParts.CycleID + "_saved_step_state", 0);
        var cycle = TutorialLevelParts.Add(1, JoystickFactory.Create(), null)!;
        w.Host.RunSeconds(0.5f);
        Assert.Equal(2, cycle.curStepIndex);
        Assert.Equal(TutorialLevelParts.AreaText, GuideBox.Instance!.guideTXT!.text);
        Assert.Null(GameObject.Find("Drag Hint"));
    }
}
