/*
 * Checks the timing, voices and settings of AudioSource without a sound device. Make starts a
 * headless host and then installs a recording backend; tests play clips, advance the host by
 * frames or seconds, and compare the source's own view with what the backend was told. Voice 0 of
 * that backend is a placeholder, so voices are read from index 1 in the order they were created.
 * With frames of 0.02 s, 25 frames make half a second.
 */
using System.Collections;
using Engine;
using Engine.Audio;

namespace Platform.Tests.Audio;

public class AudioSourceTests
{
    // Half a second of silence at 1 kHz steps: timing tests need no real sound.
    private static AudioClip Clip(float seconds = 0.5f) => AudioClip.Create("test", (int)(seconds * 8000), 1, 8000);

    /// <summary>
    /// The host comes first and the backend second, because a host by itself runs with the silent
    /// backend. Callers must dispose the host, hence the using on a second variable after the tuple
    /// is taken apart.
    /// </summary>
    private static (HeadlessHost Host, RecordingAudioBackend Backend) Make()
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        var backend = new RecordingAudioBackend();
        AudioSystem.UseBackend(backend);
        return (host, backend);
    }

    private static AudioSource Source(AudioClip? clip = null)
    {
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.clip = clip;
        return source;
    }

    /// <summary>Waits in real time like the sound player does, then notes whether the source still plays.</summary>
    private sealed class Watcher : Component
    {
        /// <summary>
        /// Null means that the wait is not over yet, which keeps "not finished" apart from
        /// "finished, and the source was silent".
        /// </summary>
        public bool? PlayingAfterWait;

        public void Watch(AudioSource source, float seconds) => StartRoutine(Wait(source, seconds));

        private IEnumerator Wait(AudioSource source, float seconds)
        {
            yield return new WaitForSecondsRealtime(seconds);
            PlayingAfterWait = source.IsPlaying;
        }
    }

    [Theory]
    [InlineData(0f, 0.5f, 1f, 1f)]
    [InlineData(0.3f, 0.5f, 1f, 0f)]
    [InlineData(0.3f, 0.5f, 1f, 0.25f)]
    [InlineData(0.1f, 0.8f, 2f, 0f)]
    public void A_sound_ends_after_its_delay_and_length_in_real_time_whatever_the_time_scale(float delay, float length, float pitch, float timeScale)
    {
        var (host, _) = Make();
        using var _h = host;
        var source = Source(Clip(length));
        source.pitch = pitch;
        Time.TimeScale = timeScale;
        var watcher = new GameObject("watcher").AddComponent<Watcher>();
        // Pitch shortens the sound but not the delay: 0.1 s of delay and 0.8 s at pitch 2 end
        // after 0.1 + 0.4 = 0.5 s. The time scale is left out on purpose, since neither the sound
        // nor the wait may depend on it.
        var expected = delay + length / pitch;

        source.PlayDelayed(delay);
        watcher.Watch(source, expected);
        Assert.True(source.IsPlaying);

        // Stops a little more than one frame before the end, so rounding of frame times cannot
        // carry the run past it.
        host.RunSeconds(expected - 0.021f);
        Assert.True(source.IsPlaying);
        Assert.Null(watcher.PlayingAfterWait);

        // Two frames cross the end. The first assertion also fails on null, so it proves that the
        // wait finished and that the source was already silent when the watcher looked.
        host.RunFrames(2);
        Assert.False(watcher.PlayingAfterWait);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void The_delay_holds_the_backend_voice_and_time_counts_from_the_start_of_sound()
    {
        var (host, backend) = Make();
        using var _h = host;
        var source = Source(Clip(1f));

        source.PlayDelayed(0.2f);
        host.RunSeconds(0.1f);
        Assert.Equal(0, backend.Sounding);
        Assert.Equal(0f, source.Time);

        // 0.3 s have passed in all, 0.2 s of them delay, so 0.1 s of sound has played. At 8000
        // samples a second that is about 800 samples.
        host.RunSeconds(0.2f);
        Assert.Equal(1, backend.Sounding);
        Assert.InRange(source.Time, 0.09f, 0.11f);
        Assert.InRange(source.TimeSamples, 700, 900);
    }

    [Fact]
    public void One_clip_plays_in_several_voices_at_once()
    {
        var (host, backend) = Make();
        using var _h = host;
        var clip = Clip(0.5f);
        var a = Source(clip);
        var b = Source(clip);

        // Three voices start together and a fourth one frame later. Source a owns its main voice
        // and two one-shots, which makes 3, and the voice of b brings the total to 4.
        a.Play();
        b.Play();
        a.PlayOneShot(clip, 0.5f);
        host.RunFrames(1);
        a.PlayOneShot(clip);

        Assert.Equal(4, backend.Sounding);
        Assert.Equal(3, a.VoiceCount);
        Assert.Equal(4, AudioSystem.Current.VoiceCount);

        // The voices started together end together; the late one-shot still sounds.
        host.RunFrames(24);
        // After 25 frames, 0.5 s, the first three voices are over. The late one-shot began at
        // frame 1 and lasts until frame 26, and it alone keeps a playing.
        Assert.True(a.IsPlaying);
        Assert.False(b.IsPlaying);
        Assert.Equal(1, a.VoiceCount);
        host.RunFrames(1);
        Assert.False(a.IsPlaying);
        Assert.Equal(0, backend.Live);
    }

    [Fact]
    public void Play_restarts_the_own_voice_but_leaves_one_shots()
    {
        var (host, backend) = Make();
        using var _h = host;
        var source = Source(Clip(1f));
        source.Play();
        source.PlayOneShot(Clip(1f));
        host.RunSeconds(0.5f);

        source.Play();

        Assert.Equal(0f, source.Time);
        // Restarting must not add a voice: there is still one for the source itself and one for
        // the one-shot.
        Assert.Equal(2, source.VoiceCount);
        Assert.Equal(2, backend.Live);
    }

    [Fact]
    public void A_looping_sound_plays_on_and_wraps_its_time_until_stopped()
    {
        var (host, backend) = Make();
        using var _h = host;
        var source = Source(Clip(0.5f));
        source.loop = true;
        source.Play();

        // 1.3 s into a 0.5 s clip is two full rounds and 0.3 s of the third.
        host.RunSeconds(1.3f);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.28f, 0.32f);
        Assert.True(backend.Voices[1].Loop);

        // Clearing the loop flag lets the current round run out instead of cutting it off: 0.3 s
        // plus 0.25 s passes the 0.5 s end.
        source.loop = false;
        host.RunSeconds(0.25f);
        Assert.False(source.IsPlaying);
        Assert.False(backend.Voices[1].Loop);

        source.loop = true;
        source.Play();
        source.PlayOneShot(Clip(2f));
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.VoiceCount);
        // Skipping one leaves out the placeholder. Skipping two also leaves out the first voice,
        // which ran to its own end; the remaining ones were silenced by Stop.
        Assert.All(backend.Voices.Skip(1), v => Assert.True(v.Destroyed));
        Assert.All(backend.Voices.Skip(2), v => Assert.False(v.Playing));
    }

    [Fact]
    public void Mute_volume_and_pitch_reach_sounding_voices_without_stopping_them()
    {
        var (host, backend) = Make();
        using var _h = host;
        var source = Source(Clip(2f));
        source.volume = 0.8f;
        source.Play();
        source.PlayOneShot(Clip(2f), 0.5f);
        // A one-shot's scale multiplies the source's volume: 0.8 × 0.5 = 0.4.
        var own = backend.Voices[1];
        var shot = backend.Voices[2];
        Assert.Equal(0.8f, own.Volume, 4);
        Assert.Equal(0.4f, shot.Volume, 4);

        source.mute = true;
        host.RunFrames(1);
        Assert.Equal(0f, own.Volume);
        Assert.Equal(0f, shot.Volume);
        Assert.True(source.IsPlaying);

        source.mute = false;
        source.pitch = 1.5f;
        // The listener volume multiplies everything once more: 0.4 for the main voice and 0.2 for
        // the one-shot. These changes are checked after a frame has run.
        AudioListener.Volume = 0.5f;
        host.RunFrames(1);
        Assert.Equal(0.4f, own.Volume, 4);
        Assert.Equal(0.2f, shot.Volume, 4);
        Assert.Equal(1.5f, own.Pitch);
        Assert.Equal(1.5f, shot.Pitch);
    }

    [Fact]
    public void Pause_holds_time_and_the_listener_pause_spares_sources_that_ignore_it()
    {
        var (host, backend) = Make();
        using var _h = host;
        var music = Source(Clip(2f));
        var menu = Source(Clip(2f));
        menu.ignoreListenerPause = true;
        music.Play();
        menu.Play();
        host.RunSeconds(0.2f);

        // Pausing the source freezes its time at 0.2 s while the host runs on. The menu source is
        // untouched and goes on counting.
        music.Pause();
        host.RunSeconds(0.5f);
        Assert.False(music.IsPlaying);
        Assert.True(music.IsPaused);
        Assert.InRange(music.Time, 0.18f, 0.22f);
        Assert.True(backend.Voices[1].Paused);
        music.UnPause();

        // The listener pause holds the music at 0.2 s again, but the menu ignores it and reaches
        // 0.2 + 0.5 + 0.5 = 1.2 s.
        AudioListener.Pause = true;
        host.RunSeconds(0.5f);
        Assert.InRange(music.Time, 0.18f, 0.22f);
        Assert.InRange(menu.Time, 1.18f, 1.22f);
        Assert.True(backend.Voices[1].Paused);
        Assert.False(backend.Voices[2].Paused);

        AudioListener.Pause = false;
        // Once the listener pause is lifted, the music continues from where it stood: 0.2 + 0.3 =
        // 0.5 s.
        host.RunSeconds(0.3f);
        Assert.InRange(music.Time, 0.48f, 0.52f);
        Assert.False(backend.Voices[1].Paused);
    }

    [Fact]
    public void Disabling_stops_and_enabling_plays_on_awake()
    {
        var (host, backend) = Make();
        using var _h = host;
        var go = new GameObject("speaker");
        // The object is inactive while the component is added, so the clip is in place before the
        // source wakes up and plays on awake.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.clip = Clip(1f);

        go.SetActive(true);
        Assert.True(source.IsPlaying);
        go.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, backend.Live);

        source.playOnAwake = false;
        go.SetActive(true);
        Assert.False(source.IsPlaying);
        source.clip = null;
        // Playing without a clip leaves the source silent and does not throw.
        source.Play();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Without_a_device_the_silent_backend_keeps_the_same_timing()
    {
        // No backend is installed here, so the host's default is tested. The run lasts one frame
        // longer than the 0.5 s clip.
        using var host = new HeadlessHost(frameTime: 0.02f);
        var silent = Assert.IsType<SilentAudioBackend>(AudioSystem.Current.Backend);
        var source = Source(Clip(0.5f));
        source.Play();
        source.PlayOneShot(source.clip);
        Assert.Equal(2, silent.VoiceCount);

        host.RunSeconds(0.52f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, silent.VoiceCount);
    }

    [Fact]
    public void Switching_backends_moves_sounding_voices_over()
    {
        var (host, first) = Make();
        using var _h = host;
        var source = Source(Clip(2f));
        source.loop = true;
        source.Play();
        host.RunSeconds(0.5f);

        var second = new RecordingAudioBackend();
        AudioSystem.UseBackend(second);

        Assert.Equal(0, first.Live);
        Assert.Equal(1, second.Sounding);
        Assert.True(second.Voices[1].Loop);
        // The new voice starts where the old one was, at 0.5 s. The recorded value begins at -1,
        // so landing in this range proves that a seek was made.
        Assert.InRange(second.Voices[1].SeekedTo, 0.48f, 0.52f);
    }
}
