/*
 * Drives the wave music manager through a small level whose waves are raised by hand, then looks
 * at which clip the shared music player holds and how loud it is. Level builds the world, player,
 * waves and music in the order they need, and disposing it tears the world down. Time moves only
 * through the host, at 0.02 s per frame, so fades and clip changes need an explicit run before
 * they can be checked. The last tests cover the choice of the heavy wave and the sample data of
 * the level tracks.
 */
using Engine;
using Engine.Audio;
using Game.Tests.Kit;
using VelkinKit;

namespace Game.Tests.Presentation;

public class WaveMusicTests
{
    /// <summary>
    /// Each clip is one second long, 44100 mono samples at 44100 Hz, so a run of just over a second
    /// is enough to pass the intro.
    /// </summary>
    private static readonly AudioClip Intro = AudioClip.Create("intro", 44100, 1, 44100);
    private static readonly AudioClip LightLoop = AudioClip.Create("light", 44100, 1, 44100);
    private static readonly AudioClip HeavyLoop = AudioClip.Create("heavy", 44100, 1, 44100);

    /// <summary>Waves raised by hand.</summary>
    private sealed class HandWaves : EnemiesHandler
    {
        /// <summary>
        /// Turns off the automatic start, so waves come only from the calls a test makes.
        /// </summary>
        public HandWaves() => playOnStart = false;

        public void EnemiesComing(int waveNumber) => RaiseWaveCompletedTimer(waveNumber);

        public void AllKilled() => CurrentWaveCompleted();
    }

    private sealed class Level : IDisposable
    {
        /// <summary>
        /// The order matters: the settings are registered before the music player initialises, and
        /// the saved wave, player and waves exist before the music manager. Its threshold and clips
        /// are set after AddComponent but before the first two frames run.
        /// </summary>
        public Level(int savedWaveIndex = 0, int heavyAt = 3)
        {
            World = new KitWorld(frameTime: 0.02f);
            World.Register(new MusicPlayerSettings());
            MusicPlayer.Initialize();
            Prefs.SetInt("CurrentWave", savedWaveIndex);
            Player = new GameObject("player").AddComponent<Healthy>();
            LevelManager.PlayerHealthy = Player;
            Waves = new GameObject("waves").AddComponent<HandWaves>();
            Music = new GameObject("music").AddComponent<WaveMusicManager>();
            Music.waveNumberToPlayHeavyAt = heavyAt;
            Music.introLightClip = Intro;
            Music.lightLoopClip = LightLoop;
            Music.heavyLoopClip = HeavyLoop;
            World.Host.RunFrames(2);
        }

        public KitWorld World { get; }

        public Healthy Player { get; }

        public HandWaves Waves { get; }

        public WaveMusicManager Music { get; }

        /// <summary>
        /// Null when there is no main source, which is also how silence after a death appears.
        /// </summary>
        public AudioClip? Playing => MusicPlayer.MainSource?.Source.clip;

        /// <summary>
        /// Returns -1 when no source exists, a value no volume check can mistake for a real level.
        /// </summary>
        public float Volume => MusicPlayer.MainSource?.Source.volume ?? -1f;

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void The_intro_leads_into_the_light_loop_which_turns_heavy_at_the_set_wave()
    {
        using var level = new Level(heavyAt: 3);
        Assert.Same(Intro, level.Playing);
        level.World.Host.RunSeconds(1.1f);
        Assert.Same(LightLoop, level.Playing);

        // Wave 2 is below the threshold of 3, so the light loop must survive it.
        level.Waves.EnemiesComing(2);
        level.World.Host.RunSeconds(0.5f);
        Assert.Same(LightLoop, level.Playing);

        level.Waves.EnemiesComing(3);
        // The flag turns at once, but the clip is checked only after half a second, which leaves
        // time for the change-over.
        Assert.True(level.Music.isPlayingHeavy);
        level.World.Host.RunSeconds(0.5f);
        Assert.Same(HeavyLoop, level.Playing);
    }

    [Fact]
    public void A_level_resumed_past_the_set_wave_starts_heavy()
    {
        // The saved index is already past the threshold, so the heavy state must be set by the two
        // start-up frames, with no wave raised.
        using var level = new Level(savedWaveIndex: 4, heavyAt: 3);
        Assert.True(level.Music.isPlayingHeavy);
        level.World.Host.RunSeconds(0.5f);
        Assert.Same(HeavyLoop, level.Playing);
    }

    [Fact]
    public void A_heavy_switch_during_the_intro_is_not_undone_when_the_intro_ends()
    {
        using var level = new Level(heavyAt: 2);
        level.Waves.EnemiesComing(2);
        // The intro would have ended after one second. Running to 1.5 s shows that its follow-up
        // to the light loop does not replace the heavy one.
        level.World.Host.RunSeconds(1.5f);
        Assert.Same(HeavyLoop, level.Playing);
    }

    [Fact]
    public void Music_is_lowered_between_waves_and_comes_back_with_the_next_waves_enemies()
    {
        using var level = new Level(heavyAt: 10);
        level.World.Host.RunSeconds(1.2f);
        level.Waves.AllKilled();
        level.World.Host.RunSeconds(0.4f);
        // Clearing the wave fades the volume down to a quarter but does not stop the music; the
        // next wave has it back at full within 0.3 s.
        Assert.Equal(0.25f, level.Volume, 3);

        level.Waves.EnemiesComing(2);
        level.World.Host.RunSeconds(0.3f);
        Assert.Equal(1f, level.Volume, 3);
    }

    [Fact]
    public void Death_silences_the_music_for_good_and_a_revive_brings_back_what_played()
    {
        using var level = new Level(heavyAt: 10);
        // Death comes only two frames in, while the intro is still playing.
        level.Player.TakeDamage(100000, false);
        Assert.True(level.Player.IsDead());
        level.World.Host.RunSeconds(1.5f);
        Assert.Null(MusicPlayer.MainSource);

        level.Player.Revive();
        // The run is longer than the one-second intro, so the light loop is what should be heard
        // by then.
        level.World.Host.RunSeconds(1.2f);
        Assert.Same(LightLoop, level.Playing);
    }

    /// <summary>
    /// For 6 and 9 waves the result equals waves / 2 + 1 in whole numbers: 4 and 5. A single wave
    /// gives 2, so the first wave is never heavy there, and an empty table gives the endless value.
    /// </summary>
    [Theory]
    [InlineData(0, MusicLevelParts.EndlessHeavyWave)]
    [InlineData(1, 2)]
    [InlineData(6, 4)]
    [InlineData(9, 5)]
    public void A_table_turns_heavy_at_its_middle_wave(int waves, int heavyAt) =>
        Assert.Equal(heavyAt, MusicLevelParts.HeavyWaveFor(waves));

    [Fact]
    public void The_level_tracks_are_long_seamless_loops()
    {
        Assert.InRange(WaveMusicTracks.Light.Length, 30f, 60f);
        Assert.InRange(WaveMusicTracks.Heavy.Length, 25f, 60f);
        Assert.InRange(WaveMusicTracks.Intro.Length, 3f, 8f);
        foreach (var clip in new[] { WaveMusicTracks.Light, WaveMusicTracks.Heavy })
        {
            var data = clip.Data;
            var peak = 0f;
            for (var i = 0; i < data.Length; i++)
            {
                peak = MathF.Max(peak, MathF.Abs(data[i]));
            }

            // The lower bound rejects a nearly silent track, and the upper one rejects samples
            // beyond full scale.
            Assert.InRange(peak, 0.5f, 1f);

            // No click where the loop wraps: the last and first samples sit close together.
            Assert.InRange(MathF.Abs(data[^1] - data[0]), 0f, 0.2f);
        }
    }
}
