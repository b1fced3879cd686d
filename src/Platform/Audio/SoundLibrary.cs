namespace Engine.Audio;

/// <summary>
/// The game's sounds, synthesised on first use and cached for the whole run (clips are shared
/// and must not be changed). Building every sound takes a fraction of a second; call
/// <see cref="Warm"/> during loading to have it done before play. Safe from any thread.
/// </summary>
public static partial class SoundLibrary
{
    public const string Shot = "shot";
    public const string ShotHeavy = "shot_heavy";
    public const string Hit = "hit";
    public const string Death = "death";
    public const string Pickup = "pickup";
    public const string PickupSkull = "pickup_skull";
    public const string Click = "click";
    public const string Swish = "swish";
    public const string Explosion = "explosion";
    public const string LevelUp = "levelup";
    public const string Heal = "heal";
    public const string Error = "error";
    public const string Moan = "moan";
    public const string Equip = "equip";
    public const string Launch = "launch";
    public const string Spawn = "spawn";
    public const string Drop = "drop";
    public const string WaveStart = "wave_start";
    public const string WaveEnd = "wave_end";
    public const string FlameStart = "flame_start";
    /// <summary>Looping fire roar.</summary>
    public const string FlameLoop = "flame_loop";
    /// <summary>Looping wind howl.</summary>
    public const string WindLoop = "wind_loop";
    /// <summary>Two bars that lead into <see cref="MusicLight"/> (not a loop).</summary>
    public const string MusicIntro = "music_intro";
    /// <summary>Calm wave music, loops seamlessly.</summary>
    public const string MusicLight = "music_light";
    /// <summary>Driving wave music for the later waves, loops seamlessly.</summary>
    public const string MusicHeavy = "music_heavy";

    private static readonly object Gate = new();
    private static readonly Dictionary<string, AudioClip> Cache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<AudioClip>> Recipes = new(StringComparer.Ordinal)
    {
        [Shot] = MakeShot,
        [ShotHeavy] = MakeShotHeavy,
        [Hit] = MakeHit,
        [Death] = MakeDeath,
        [Pickup] = MakePickup,
        [PickupSkull] = MakePickupSkull,
        [Click] = MakeClick,
        [Swish] = MakeSwish,
        [Explosion] = MakeExplosion,
        [LevelUp] = MakeLevelUp,
        [Heal] = MakeHeal,
        [Error] = MakeError,
        [Moan] = MakeMoan,
        [Equip] = MakeEquip,
        [Launch] = MakeLaunch,
        [Spawn] = MakeSpawn,
        [Drop] = MakeDrop,
        [WaveStart] = MakeWaveStart,
        [WaveEnd] = MakeWaveEnd,
        [FlameStart] = MakeFlameStart,
        [FlameLoop] = MakeFlameLoop,
        [WindLoop] = MakeWindLoop,
        [MusicIntro] = MakeMusicIntro,
        [MusicLight] = MakeMusicLight,
        [MusicHeavy] = MakeMusicHeavy,
    };

    private static readonly string[] AllNames = [.. Recipes.Keys];

    /// <summary>Every sound the library can make.</summary>
    public static IReadOnlyList<string> Names => AllNames;

    public static bool Contains(string name) => Recipes.ContainsKey(name);

    /// <summary>The named sound, built on first request.</summary>
    /// <exception cref="KeyNotFoundException">No sound has that name.</exception>
    public static AudioClip Get(string name) =>
        TryGet(name, out var clip) ? clip : throw new KeyNotFoundException($"no sound named '{name}'");

    public static bool TryGet(string name, out AudioClip clip)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(name, out clip!))
            {
                return true;
            }

            if (!Recipes.TryGetValue(name, out var recipe))
            {
                clip = null!;
                return false;
            }

            clip = recipe();
            Cache[name] = clip;
            return true;
        }
    }

    /// <summary>Builds every sound now.</summary>
    public static void Warm()
    {
        for (var i = 0; i < AllNames.Length; i++)
        {
            Get(AllNames[i]);
        }
    }
}
