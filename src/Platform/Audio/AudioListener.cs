namespace Engine.Audio;

/// <summary>The ears of the current runtime: a master volume and a global pause for all sound.</summary>
public static class AudioListener
{
    /// <summary>Master gain, 0..1.</summary>
    public static float Volume
    {
        get => AudioSystem.Current.ListenerVolume;
        set => AudioSystem.Current.ListenerVolume = value;
    }

    /// <summary>While set, every source except those with <c>ignoreListenerPause</c> holds still.</summary>
    public static bool Pause
    {
        get => AudioSystem.Current.ListenerPaused;
        set => AudioSystem.Current.ListenerPaused = value;
    }
}
