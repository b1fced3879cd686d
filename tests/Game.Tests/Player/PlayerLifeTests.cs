/*
 * Checks the player's life in a level: steering, death, revive, hit feedback, haptics and the
 * unlocked state of a character. Most tests build a PlayerLevel, hurt the player through
 * Healthy.TakeDamage and look at the parts that react to it: motor, joystick, animator, red frame,
 * camera shake and sounds. Where no frame is run between the damage and a check, the reaction must
 * happen inside the call; where time matters, the host is run for a set number of seconds.
 */
using System.Numerics;
using VelkinKit;

namespace Game.Tests.Player;

public class PlayerLifeTests
{
    [Fact]
    public void The_level_finds_its_player_side()
    {
        using var level = new PlayerLevel();
        Assert.Same(level.Motor, LevelManager.PlayerMotor);
        Assert.Same(level.Healthy, LevelManager.PlayerHealthy);
        Assert.Same(level.Shaker, LevelManager.cameraShaker);
        Assert.Same(level.Joystick, level.Manager.Joystick());
        Assert.Null(level.Reactor.canvasTransform!.Parent);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 10f)] // camera looking along +z: stick up is +z
    [InlineData(90f, 0f, 1f, 10f, 0f)] // camera turned to +x: stick up is +x
    [InlineData(90f, 0.5f, 0f, 0f, -5f)] // half right with the camera on +x: toward -z
    public void The_stick_moves_the_player_over_the_ground_as_seen_from_the_camera(float cameraYaw, float x, float y, float vx, float vz)
    {
        using var level = new PlayerLevel();
        var cam = Engine.Rendering.Camera.Main!.Transform;
        // The camera is pitched 60° down, yet only its yaw may count: the expected vectors have no
        // height and are not shortened by the tilt.
        cam.Rotation = Engine.QuaternionUtil.Euler(60f, cameraYaw, 0f);
        // With the camera on +x its right side points to -z, so a stick at 0.5 times the speed of
        // 10 gives -5 along z.
        var world = level.Motor.StickToWorld(new Vector3(x, y, 0f)) * level.Motor.movementSpeed;
        JoystickTests.AssertVector(new Vector3(vx, 0f, vz), world);
    }

    [Fact]
    public void Death_fails_the_level_once_and_a_revive_brings_the_player_back_immune()
    {
        using var level = new PlayerLevel();
        // One revive is allowed, so CanRevive must turn false as soon as it is used.
        level.Reviver.revivesCount = 1;
        var host = level.World.Host;
        host.Input.PressKey(Engine.Input.Key.W);
        host.RunFrames(3);
        Assert.True(level.Body.Velocity.Z > 1f);
        Assert.True(level.Joystick.IsActive);

        // The W key stays pressed throughout, so the zero velocity after two more frames shows
        // that a dead player ignores held input.
        level.Healthy.TakeDamage(1000, false);
        Assert.Equal(1, level.Failures);
        Assert.False(level.Joystick.IsActive);
        Assert.False(level.Motor.Controllable);
        Assert.Equal(Vector3.Zero, level.Body.Velocity);
        host.RunFrames(2);
        Assert.Equal("Dead", level.Animator.GetCurrentStateInfo().Name);
        Assert.Equal(Vector3.Zero, level.Body.Velocity);

        Assert.True(level.Reviver.CanRevive());
        level.Reviver.Revive();
        Assert.False(level.Reviver.CanRevive());
        Assert.False(level.Healthy.IsDead());
        Assert.Equal(100f, level.Healthy.GetCurHealth());
        Assert.True(level.Motor.Controllable);
        Assert.True(level.Joystick.IsActive);
        // Checked without running a frame: Revive itself has to put the animator back to Idle,
        // since the trigger only leads to Dead.
        Assert.Equal("Idle", level.Animator.GetCurrentStateInfo().Name);

        // This hit is swallowed by the immunity that follows a revive. After 5.1 s the same hit
        // counts, taking 100 down to 50.
        level.Healthy.TakeDamage(50, false);
        Assert.Equal(100f, level.Healthy.GetCurHealth());
        host.RunSeconds(5.1f);
        level.Healthy.TakeDamage(50, false);
        Assert.Equal(50f, level.Healthy.GetCurHealth());
        Assert.Equal(1, level.Failures);
    }

    [Fact]
    public void Hits_a_tenth_of_a_second_apart_keep_the_red_frame_up_until_the_flash_after_the_last()
    {
        using var level = new PlayerLevel();
        var host = level.World.Host;
        level.Healthy.TakeDamage(5, false);
        Assert.True(level.Blood.IsVisible);
        Assert.True(level.Shaker.IsShaking);
        Assert.Equal(0.5f, level.VirtualCamera.amplitudeGain);
        host.RunSeconds(0.1f);
        level.Healthy.TakeDamage(5, false);
        // Now 0.26 s after the first hit and 0.16 s after the second. A flash lasts about 0.2 s,
        // so the first alone would be over and the frame is up only because the second hit
        // restarted it.
        host.RunSeconds(0.16f);
        Assert.True(level.Blood.IsVisible);
        Assert.True(level.Reactor.IsFlashing);
        // This makes 0.22 s since the last hit, just past the flash, so the frame and the camera
        // shake must both have ended.
        host.RunSeconds(0.06f);
        Assert.False(level.Reactor.IsFlashing);
        Assert.False(level.Blood.IsVisible);
        Assert.Equal(0f, level.VirtualCamera.amplitudeGain);
    }

    [Fact]
    public void A_pain_sound_still_playing_holds_back_the_next_but_the_killing_hit_always_cries()
    {
        using var level = new PlayerLevel();
        level.Healthy.TakeDamage(10, false);
        Assert.Equal(1, SFXPlayer.PlayingCount);
        // No time passes between the hits, so the first moan is still playing and the count stays
        // at 1.
        level.Healthy.TakeDamage(10, false);
        Assert.Equal(1, SFXPlayer.PlayingCount);
        // This hit exceeds the 80 health left. The cry is added while the moan still plays, hence
        // 2.
        level.Healthy.TakeDamage(500, false);
        Assert.Equal(2, SFXPlayer.PlayingCount);

        // No pain sounds at all: nothing is played and nothing breaks.
        using var quiet = new PlayerLevel(configure: l => l.Character.hitSFX = []);
        Assert.Null(quiet.Character.GetRandomHitSFX());
        quiet.Healthy.TakeDamage(10, false);
        // The first level is not disposed yet and had two sounds playing, so the zero also depends
        // on the second level's set-up starting the count afresh.
        Assert.Equal(0, SFXPlayer.PlayingCount);
    }

    [Theory]
    [InlineData(10f, 20f, 60f, 0f)]
    [InlineData(40f, 20f, 60f, 0.5f)]
    [InlineData(20f, 20f, 60f, 0f)]
    [InlineData(100f, 20f, 60f, 1f)]
    [InlineData(19f, 20f, 20f, 0f)]
    [InlineData(20f, 20f, 20f, 1f)]
    public void The_haptic_emphasis_maps_damage_over_its_range_clamped_even_when_the_range_has_equal_ends(float damage, float min, float max, float expected)
    {
        // Damage 40 in 20 to 60 gives 20 / 40 = 0.5, and values outside are clamped to 0 or 1.
        // With equal ends there is no width to divide by, so the range acts as a threshold: 19
        // gives 0 and 20 gives 1.
        Assert.Equal(expected, PlayerHitReactor.EmphasisOf(damage, new FloatRange(min, max)), 4);
    }

    [Fact]
    public void A_haptic_pulse_plays_only_when_switched_on_and_scaled_by_damage()
    {
        using var level = new PlayerLevel();
        var pulses = new List<(float Amplitude, float Frequency)>();
        PlayerHaptics.OnEmphasis += (a, f) => pulses.Add((a, f));
        // Equal ends make the emphasis all or nothing: damage 10 gives 1 and the upper ends (1,
        // 0.3), damage 2 gives 0 and the lower ends (0.2, 0.1).
        level.Reactor.emphasisDamageRange = new FloatRange(5f, 5f);
        level.Reactor.emphasisAmplitudeRange = new FloatRange(0.2f, 1f);
        level.Reactor.emphasisFrequencyRange = new FloatRange(0.1f, 0.3f);
        level.Healthy.TakeDamage(10, false);
        Assert.Empty(pulses);

        level.Reactor.enableHapticFeedback = true;
        level.Healthy.TakeDamage(10, false);
        level.Healthy.TakeDamage(2, false);
        Assert.Equal([(1f, 0.3f), (0.2f, 0.1f)], pulses);

        PlayerHaptics.Enabled = false;
        // The reactor's own switch is still on, so the unchanged count shows that the global
        // switch alone is enough to silence pulses. The hits add up to 32, so the player stays
        // alive throughout.
        level.Healthy.TakeDamage(10, false);
        Assert.Equal(2, pulses.Count);
    }

    [Theory]
    [InlineData(0.4f, false)]
    [InlineData(0.6f, true)]
    [InlineData(1f, true)]
    public void A_character_counts_as_unlocked_when_its_saved_value_rounds_above_zero(float saved, bool unlocked)
    {
        using var world = new Kit.KitWorld();
        var character = new PlayableCharacter { unlockedSF = new ScriptableFloat { id = "gunslinger_unlocked" } };
        character.unlockedSF.Set(saved);
        Assert.Equal(unlocked, character.IsUnlocked());
        var changes = 0;
        // Only notifications whose argument is false are counted, and switching the state must
        // raise exactly one of them.
        character.unlockedSF.OnChange += hidden => changes += hidden ? 0 : 1;
        character.SetUnlockedState(!unlocked);
        Assert.Equal(!unlocked, character.IsUnlocked());
        Assert.Equal(1, changes);
        // This character has no weapons set up, so asking for loot must give null instead of
        // throwing.
        Assert.Null(character.GetWeaponLoot(3));
    }
}
