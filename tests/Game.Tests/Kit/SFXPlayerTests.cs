/*
 * Checks the sound effect player by the ids that Play returns: when an id counts as playing, how
 * it stops, and how mute is stored and passed on. Start registers the settings before
 * SFXPlayer.Initialize, which reads them. The tests then step 0.02 s frames and compare the result
 * with the length of one short clip.
 */
using Engine;
using Engine.Audio;
using VelkinKit;

namespace Game.Tests.Kit;

public class SFXPlayerTests
{
    /// <summary>
    /// 4410 samples at 44100 per second last 0.1 s; the waits in these tests are chosen around that
    /// length.
    /// </summary>
    private static readonly AudioClip Beep = AudioClip.Create("beep", 4410, 1, 44100);

    private static KitWorld Start(bool enabled = true, bool mutedByDefault = false)
    {
        var world = new KitWorld(frameTime: 0.02f);
        world.Register(new SFXPlayerSettings { Enabled = enabled, MutedByDefault = mutedByDefault });
        SFXPlayer.Initialize();
        return world;
    }

    /// <summary>
    /// After 0.2 s both clips have ended and left the playing count. The next id is 2, because ids
    /// of finished sounds are not used again.
    /// </summary>
    [Fact]
    public void Ids_count_up_from_zero_and_finished_sounds_are_released()
    {
        using var world = Start();
        Assert.Equal(0, SFXPlayer.Play(Beep, 1f, 1f, 0f, 0f, false));
        Assert.Equal(1, SFXPlayer.Play(Beep, 1f, 1f, 0f, 0f, false));
        Assert.True(SFXPlayer.IsPlaying(0));
        world.Host.RunSeconds(0.2f);
        Assert.False(SFXPlayer.IsPlaying(0));
        Assert.Equal(2, SFXPlayer.Play(Beep, 1f, 1f, 0f, 0f, false));
        Assert.Equal(1, SFXPlayer.PlayingCount);
    }

    /// <summary>
    /// The end is due at 0.3 + 0.1 = 0.4 s. The checks at 0.38 s and 0.48 s sit on either side of
    /// it, with game time frozen throughout.
    /// </summary>
    [Fact]
    public void A_sound_finishes_after_delay_plus_length_in_real_time_even_when_the_game_is_paused()
    {
        using var world = Start();
        Time.TimeScale = 0f;
        var id = SFXPlayer.Play(Beep, 1f, 1f, 0f, 0.3f, false);
        world.Host.RunSeconds(0.38f);
        Assert.True(SFXPlayer.IsPlaying(id));
        world.Host.RunSeconds(0.1f);
        Assert.False(SFXPlayer.IsPlaying(id));
    }

    [Fact]
    public void Stopping_with_a_fade_keeps_the_id_playing_through_the_fade()
    {
        using var world = Start();
        var id = SFXPlayer.Play(Beep, 1f, 1f, 0f, 0f, loop: true);
        var unit = new List<VelkinAudioSource>();
        EngineObject.FindObjectsOfType(unit);
        var started = 0;
        // The handler goes on every source found, since the id does not tell which source plays
        // it. The event comes during the Stop call, while the id stays playing until the 0.5 s
        // fade is over.
        foreach (var u in unit)
        {
            u.OnStartedStopping += (_, _) => started++;
        }

        Assert.True(SFXPlayer.Stop(id, 0.5f));
        Assert.Equal(1, started);
        world.Host.RunSeconds(0.4f);
        Assert.True(SFXPlayer.IsPlaying(id));
        world.Host.RunSeconds(0.2f);
        Assert.False(SFXPlayer.IsPlaying(id));
        Assert.False(SFXPlayer.Stop(id));
    }

    /// <summary>
    /// The first loop is kept running past the end of the short clip, and another starts after
    /// that. StopAll has to reach both, and without a fade they stop before any frame runs.
    /// </summary>
    [Fact]
    public void Stop_all_stops_every_registered_sound_including_old_loops()
    {
        using var world = Start();
        var loop = SFXPlayer.Play(Beep, 1f, 1f, 0f, 0f, loop: true);
        SFXPlayer.Play(Beep, 1f, 1f, 0f, 0f, false);
        world.Host.RunSeconds(0.2f);
        var late = SFXPlayer.Play(Beep, 1f, 1f, 0f, 0f, loop: true);
        SFXPlayer.StopAll();
        Assert.False(SFXPlayer.IsPlaying(loop));
        Assert.False(SFXPlayer.IsPlaying(late));
    }

    [Fact]
    public void Mute_is_stored_at_start_and_reaches_emitters_made_later()
    {
        using var world = Start(mutedByDefault: true);
        // The fallback of -1 separates a stored 1 from a missing key, which proves that Initialize
        // wrote the default.
        Assert.Equal(1, Prefs.GetInt(SFXPlayer.MuteKey, -1));
        SFXPlayer.Play(Beep, 1f, 1f, 0f, 0f, true);
        SFXPlayer.Play(Beep, 1f, 1f, 0f, 0f, true);
        var units = new List<VelkinAudioSource>();
        EngineObject.FindObjectsOfType(units);
        // Sources without an id are left out, so the two that remain are the ones playing the
        // loops.
        var emitters = units.Where(u => u.GetAudioID() >= 0).ToList();
        Assert.Equal(2, emitters.Count);
        Assert.All(emitters, u => Assert.True(u.IsMuted));

        SFXPlayer.IsMuted = false;
        Assert.Equal(0, Prefs.GetInt(SFXPlayer.MuteKey));
        // On the second start the stored 0 wins over MutedByDefault, so a player's choice survives
        // a restart.
        SFXPlayer.ResetStatics();
        world.Register(new SFXPlayerSettings { MutedByDefault = true });
        SFXPlayer.Initialize();
        Assert.False(SFXPlayer.IsMuted);
    }

    /// <summary>
    /// A refused Play returns -1, and that value is harmless to pass to IsPlaying, which answers
    /// false.
    /// </summary>
    [Fact]
    public void A_disabled_player_refuses_with_an_error()
    {
        using var world = Start(enabled: false);
        Assert.Equal(-1, SFXPlayer.Play(Beep, 1f, 1f, 0f, 0f, false));
        Assert.False(SFXPlayer.IsPlaying(-1));
        Assert.True(world.Logs.Contains(Engine.LogLevel.Info, "to be able to play sound effects."));
    }
}
