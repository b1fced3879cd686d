using Engine;

namespace VelkinKit;

/// <summary>Plays a configured sound when enabled, or when asked.</summary>
public sealed class SFXClipPlayer : Component
{
    public SFXClip sfxClip = new();
    public bool playOnEnable;

    public void Play() => SFXPlayer.Play(sfxClip, false);

    protected override void OnEnable()
    {
        if (playOnEnable && sfxClip.Clip is not null)
        {
            Play();
        }
    }
}
