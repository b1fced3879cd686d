using Engine;
using Engine.Audio;

namespace VelkinKit;

/// <summary>
/// A growing pool of emitters under one holder kept across scenes, with the ids of what they
/// play (counting up from 0, never reused in a run) and a saved mute. The sound-effect and the
/// music players each own one.
/// </summary>
public sealed class EmitterChannel
{
    /// <summary>
    /// Emitters made with the channel: a crowd's deaths and hits overlap by the dozen, and each
    /// emitter made on the spot in a fight is a whole object built mid-frame.
    /// </summary>
    public const int ReservedEmitters = 32;

    private readonly Dictionary<int, VelkinAudioSource> playing = [];
    private readonly List<int> stopBuffer = [];
    private readonly DynamicPool<VelkinAudioSource> pool = new();
    private readonly string muteKey;
    private int lastId = -1;

    /// <param name="holderName">Name of the object the emitters hang under.</param>
    /// <param name="muteKey">Preferences key of the saved mute.</param>
    /// <param name="listen">Hooks a new emitter's events up to its player.</param>
    public EmitterChannel(string holderName, string muteKey, Action<VelkinAudioSource> listen)
    {
        this.muteKey = muteKey;
        var holder = new GameObject(holderName);
        EngineObject.DontDestroyOnLoad(holder);
        var first = new GameObject("AudioSource");
        first.Transform.SetParent(holder.Transform);
        first.AddComponent<AudioSource>().playOnAwake = false;
        var unit = first.AddComponent<VelkinAudioSource>();

        pool.Construct([unit], holder.Transform, true, 0, false);
        listen(unit);
        pool.OnNewUnitCreated += created =>
        {
            created.IsMuted = IsMuted;
            listen(created);
        };
        pool.Initialize();
        pool.Reserve(ReservedEmitters);
        playing.EnsureCapacity(ReservedEmitters);
    }

    public bool IsMuted { get; private set; }

    /// <summary>Ids still held by an emitter (playing or fading out).</summary>
    public int PlayingCount => playing.Count;

    /// <summary>The id of the latest play (−1 before the first).</summary>
    public int LastId => lastId;

    /// <summary>Mutes or unmutes every emitter and saves the choice.</summary>
    public void SetMuted(bool muted)
    {
        IsMuted = muted;
        Prefs.SetInt(muteKey, muted ? 1 : 0);
        foreach (var unit in pool.GetAllPoolUnits())
        {
            unit.IsMuted = muted;
        }
    }

    /// <summary>The saved mute, or <paramref name="mutedByDefault"/> when none was saved.</summary>
    public bool SavedMute(bool mutedByDefault) => Prefs.HasKey(muteKey) ? Prefs.GetInt(muteKey) == 1 : mutedByDefault;

    /// <summary>Plays <paramref name="clip"/> on a free emitter under a new id.</summary>
    public VelkinAudioSource Start(AudioClip? clip, float volume, float pitch, float fadeIn, float delay, bool loop)
    {
        var unit = pool.RequestUnit(null, true, false)!;
        lastId++;
        playing[lastId] = unit;
        unit.Play(clip, lastId, loop, volume, pitch, fadeIn, delay);
        return unit;
    }

    public bool TryGet(int id, out VelkinAudioSource unit) => playing.TryGetValue(id, out unit!);

    public bool IsPlaying(int id) => playing.ContainsKey(id);

    /// <summary>Frees the emitter of a finished or stopped id; false when the id holds none.</summary>
    public bool Release(int id, out VelkinAudioSource unit)
    {
        if (!playing.Remove(id, out unit!))
        {
            return false;
        }

        pool.ReleaseUnit(unit, true);
        return true;
    }

    /// <summary>Stops every registered sound, oldest first.</summary>
    public void StopAll(float fadeOutDuration)
    {
        stopBuffer.Clear();
        stopBuffer.AddRange(playing.Keys);
        stopBuffer.Sort();
        for (var i = 0; i < stopBuffer.Count; i++)
        {
            if (playing.TryGetValue(stopBuffer[i], out var unit))
            {
                unit.Stop(fadeOutDuration);
            }
        }
    }
}
