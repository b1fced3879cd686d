/*
 * Checks the static MusicPlayer, which plays a main track and an overlay that silences it, with
 * fades that run as the host advances time. Start registers settings and initialises the player,
 * Play and PlayOverlay return track ids, and Emitter turns an id into the audio source behind it.
 * Ids count up from 0 in each fresh world, which some tests rely on when they ask for track 0 or
 * 1. A stopped track stops being reported as playing at once, while its source may go on fading.
 */
using Engine;
using Engine.Audio;
using Game.Tests.Kit;
using VelkinKit;

namespace Game.Tests.Presentation;

public class MusicPlayerTests
{
    /// <summary>
    /// 44100 samples on one channel at 44100 per second make each clip one second long.
    /// </summary>
    private static readonly AudioClip TrackA = AudioClip.Create("a", 44100, 1, 44100);
    private static readonly AudioClip TrackB = AudioClip.Create("b", 44100, 1, 44100);

    private static KitWorld Start(MusicPlayerSettings? settings = null)
    {
        var world = new KitWorld(frameTime: 0.02f);
        // Settings are registered before Initialize, so that the player starts with the ones the
        // test chose.
        world.Register(settings ?? new MusicPlayerSettings());
        MusicPlayer.Initialize();
        return world;
    }

    private static VelkinAudioSource Emitter(int id)
    {
        var units = new List<VelkinAudioSource>();
        EngineObject.FindObjectsOfType(units);
        // Units without a clip are skipped, and Single throws if no unit or more than one carries
        // the id.
        return units.Single(u => u.GetAudioID() == id && u.Source.clip is not null);
    }

    [Fact]
    public void A_waiting_track_starts_after_the_old_ones_fade_and_a_non_waiting_one_overlaps_it()
    {
        using var world = Start();
        var first = MusicPlayer.Play(TrackA, 1f, 0f, 0f, false, true);
        var old = Emitter(first);

        // The old track fades for 1 s and the new one waits for it. At 0.9 s only the old source
        // plays; by 1.1 s the new one has started.
        var waiting = MusicPlayer.Play(TrackB, 1f, 0f, 1f, true, true);
        Assert.True(MusicPlayer.IsPlayingMain(waiting));
        // The id counts as stopped immediately, although its source is still heard fading below.
        Assert.False(MusicPlayer.IsPlaying(first));
        world.Host.RunSeconds(0.9f);
        Assert.True(old.Source.IsPlaying);
        Assert.False(Emitter(waiting).Source.IsPlaying);
        world.Host.RunSeconds(0.2f);
        Assert.True(Emitter(waiting).Source.IsPlaying);
        Assert.Equal(1, MusicPlayer.PlayingCount);

        // Without waiting both sources play at 0.5 s, and by 1.1 s the faded one is gone and one
        // track is left.
        var overlapping = MusicPlayer.Play(TrackA, 1f, 0f, 1f, false, true);
        world.Host.RunSeconds(0.5f);
        Assert.True(Emitter(waiting).Source.IsPlaying);
        Assert.True(Emitter(overlapping).Source.IsPlaying);
        world.Host.RunSeconds(0.6f);
        Assert.Equal(1, MusicPlayer.PlayingCount);
    }

    [Fact]
    public void An_overlay_silences_the_main_track_which_returns_half_a_second_after_the_overlays_fade()
    {
        using var world = Start();
        var main = MusicPlayer.Play(TrackA, 0.8f, 0f, 0f, false, true);
        var overlay = MusicPlayer.PlayOverlay(TrackB, 1f, 0f, 0.5f, false, true);
        world.Host.RunSeconds(0.6f);
        Assert.True(MusicPlayer.IsPlayingMain(main));
        Assert.True(MusicPlayer.IsPlayingOverlay(overlay));
        Assert.Equal(0f, MusicPlayer.MainSource!.Source.volume);
        // Under an overlay the main track is turned down to 0 but not stopped, so it can come back
        // without a restart.
        Assert.True(MusicPlayer.MainSource.Source.IsPlaying);

        // The main track returns after the 1 s fade plus 0.5 s. It is silent at 0.95 s, about
        // halfway to 0.8 at 1.25 s, and exactly 0.8 by 1.55 s.
        MusicPlayer.StopOverlay(1f);
        Assert.False(MusicPlayer.IsPlayingOverlay(overlay));
        world.Host.RunSeconds(0.95f);
        Assert.Equal(0f, MusicPlayer.MainSource.Source.volume);
        world.Host.RunSeconds(0.3f);
        Assert.InRange(MusicPlayer.MainSource.Source.volume, 0.05f, 0.75f);
        world.Host.RunSeconds(0.3f);
        Assert.Equal(0.8f, MusicPlayer.MainSource.Source.volume);
    }

    [Fact]
    public void A_track_started_under_an_overlay_waits_silently_for_it_to_end()
    {
        using var world = Start();
        MusicPlayer.PlayOverlay(TrackB, 1f, 0f, 0f, false, true);
        // The 0.2 s fade-in would be over by 0.5 s, so a volume of 0 then shows that the overlay
        // holds it back.
        var main = MusicPlayer.Play(TrackA, 1f, 0.2f, 0f, false, true);
        world.Host.RunSeconds(0.5f);
        Assert.Equal(0f, Emitter(main).Source.volume);

        MusicPlayer.StopOverlay(0f);
        world.Host.RunSeconds(0.6f);
        Assert.Equal(1f, Emitter(main).Source.volume);
    }

    [Fact]
    public void Stop_all_also_stops_a_main_track_that_outlived_several_overlays()
    {
        using var world = Start();
        var main = MusicPlayer.Play(TrackA, 1f, 0f, 0f, false, true);
        // Each overlay replaces the one before while the main track stays underneath; StopAll must
        // still find it, with no frame run in between.
        for (var i = 0; i < 3; i++)
        {
            MusicPlayer.PlayOverlay(TrackB, 1f, 0f, 0f, false, true);
        }

        MusicPlayer.StopAll(0f);
        Assert.False(MusicPlayer.IsPlaying(main));
        Assert.Equal(0, MusicPlayer.PlayingCount);
    }

    [Fact]
    public void Stopping_reports_what_it_found()
    {
        using var world = Start();
        // Nothing has been played, so even the first id, 0, must be reported as not found.
        Assert.False(MusicPlayer.StopTrack(0));
        var id = MusicPlayer.Play(TrackA);
        MusicPlayer.StopOverlay();
        Assert.True(world.Logs.Contains(Engine.LogLevel.Info, "There's no overlay playing track to stop."));
        Assert.False(MusicPlayer.StopTrack(id + 1));
        Assert.True(MusicPlayer.StopTrack(id));
        Assert.False(MusicPlayer.IsPlaying(id));
    }

    /// <summary>
    /// The scene is compared with the centre, so scene 4 is after centre 3. A centre of -1 is an
    /// exception: it plays in scene 0 with Before, although 0 does not come before -1.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, PlayPoint.Before, true)]
    [InlineData(3, 3, PlayPoint.At, true)]
    [InlineData(3, 3, PlayPoint.After, false)]
    [InlineData(3, 4, PlayPoint.AtOrAfter, true)]
    [InlineData(3, 4, PlayPoint.At, false)]
    [InlineData(3, 2, PlayPoint.BeforeOrAt, true)]
    [InlineData(3, 2, PlayPoint.After, false)]
    public void The_default_track_plays_around_its_centre_scene(int center, int scene, PlayPoint point, bool plays) =>
        Assert.Equal(plays, MusicPlayer.PlaysAround(center, scene, point));

    [Fact]
    public void The_default_track_starts_once_on_the_first_scene_at_or_after_its_centre()
    {
        // Scene 2 lies before centre 3 and stays quiet, scene 4 starts the track with id 0, and
        // scene 5 must keep that track instead of starting id 1.
        using var world = Start(new MusicPlayerSettings { DefaultTrack = TrackA, DefaultTrackCenterScene = 3, DefaultTackPlayPointAroundScene = PlayPoint.AtOrAfter });
        SceneManager.LoadScene(2);
        world.Host.RunFrames(2);
        Assert.False(MusicPlayer.IsPlaying(0));
        SceneManager.LoadScene(4);
        world.Host.RunFrames(2);
        Assert.True(MusicPlayer.IsPlayingMain(0));
        SceneManager.LoadScene(5);
        world.Host.RunFrames(2);
        Assert.True(MusicPlayer.IsPlayingMain(0));
        Assert.False(MusicPlayer.IsPlaying(1));
    }

    [Fact]
    public void Without_initialisation_nothing_plays_and_the_mute_state_is_left_alone()
    {
        // Initialize is not called here, so Play must return -1 and setting the mute switch must
        // neither stick nor write a saved value.
        using var world = new KitWorld();
        Assert.Equal(-1, MusicPlayer.Play(TrackA));
        Assert.True(world.Logs.Contains(Engine.LogLevel.Info, "Music Player is not enabled, please enable it from Velkin Kit > Settings > Music Player to be able to play sound effects."));
        MusicPlayer.IsMuted = true;
        Assert.False(MusicPlayer.IsMuted);
        Assert.False(Prefs.HasKey(MusicPlayer.MuteKey));
        MusicPlayer.FadeToVolume(0.5f, 1f);
        Assert.True(world.Logs.Contains(Engine.LogLevel.Info, "Music Player is not enabled, please enable it from Velkin Kit > Settings > Music Player to be able to play music."));
    }

    [Fact]
    public void The_mute_switch_is_saved_and_reaches_emitters_made_later()
    {
        using var world = Start();
        // The fallback of -1 tells a stored 0 from a missing key, so this shows that Initialize
        // writes the unmuted state.
        Assert.Equal(0, Prefs.GetInt(MusicPlayer.MuteKey, -1));
        MusicPlayer.IsMuted = true;
        Assert.Equal(1, Prefs.GetInt(MusicPlayer.MuteKey));
        MusicPlayer.Play(TrackA);
        var overlay = MusicPlayer.PlayOverlay(TrackB);
        Assert.True(Emitter(overlay).IsMuted);

        // Initialising again must pick up the saved mute instead of going back to the unmuted
        // default.
        MusicPlayer.Initialize();
        Assert.True(MusicPlayer.IsMuted);
    }

    [Fact]
    public void A_track_player_starts_its_track_with_its_scene_on_its_channel_and_stops_it_with_a_fade()
    {
        using var world = Start();
        var main = new GameObject("menu music").AddComponent<TrackPlayer>();
        main.track = TrackA;
        main.fadeInDuration = 0.5f;
        var overlay = new GameObject("jingle").AddComponent<TrackPlayer>();
        overlay.track = TrackB;
        overlay.isOverlay = true;
        // Keeps the jingle from starting with the scene, so the menu music takes id 0 and the
        // jingle gets id 1 when played by hand.
        overlay.playOnStart = false;
        world.Host.RunFrames(1);
        Assert.True(MusicPlayer.IsPlayingMain(0));
        Assert.InRange(MusicPlayer.MainSource!.Source.volume, 0f, 0.5f);
        world.Host.RunSeconds(0.6f);
        Assert.Equal(1f, MusicPlayer.MainSource.Source.volume);

        overlay.Play();
        Assert.True(MusicPlayer.IsPlayingOverlay(1));
        overlay.Stop();
        main.Stop();
        Assert.False(MusicPlayer.IsPlaying(0));
        // Both ids are already reported as stopped, but their sources still count until their
        // fades end, which must happen within 3.2 s.
        Assert.Equal(2, MusicPlayer.PlayingCount);
        world.Host.RunSeconds(3.2f);
        Assert.Equal(0, MusicPlayer.PlayingCount);
    }
}
