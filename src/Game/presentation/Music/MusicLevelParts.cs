using Engine;
using VelkinKit;

/// <summary>Adds the wave music to a level scene.</summary>
public static class MusicLevelParts
{
    /// <summary>The wave the endless mode (no fixed table) turns heavy at.</summary>
    public const int EndlessHeavyWave = 5;

    /// <summary>
    /// A "WaveMusic" object whose music follows <paramref name="handler"/>'s waves: light for the
    /// first half of the table, heavy from the middle wave on.
    /// </summary>
    public static WaveMusicManager Add(EnemiesHandler handler)
    {
        var go = new GameObject("WaveMusic");
        var music = go.AddComponent<WaveMusicManager>();
        music.enemiesHandler = handler;
        music.waveNumberToPlayHeavyAt = HeavyWaveFor(handler.GetWavesCount());
        music.introLightClip = WaveMusicTracks.Intro;
        music.lightLoopClip = WaveMusicTracks.Light;
        music.heavyLoopClip = WaveMusicTracks.Heavy;
        return music;
    }

    /// <summary>The first heavy wave of a table of <paramref name="wavesCount"/> waves (0: endless).</summary>
    public static int HeavyWaveFor(int wavesCount) =>
        wavesCount <= 0 ? EndlessHeavyWave : Math.Max(2, (wavesCount / 2) + 1);
}
