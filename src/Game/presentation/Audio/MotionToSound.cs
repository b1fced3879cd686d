/*
 * Derives pitch and volume from how much a motion value rises between two calls. Start fetches the
 * AudioSource, Activate opens the gate, RecordMotion then takes successive values, and End stops
 * the source, clears the history and closes the gate. The last value, the highest recent rise and
 * two game-time stamps carry the decisions from one call to the next.
 */
using Engine;
using Engine.Audio;

namespace VelkinKit;

/// <summary>Drives a looping sound's pitch and volume from a rising motion value (a dragged slider, a spinning wheel).</summary>
public sealed class MotionToSound : Component
{
    public float minimumMotionThreshold = 0.01f;
    public float minimumTimeToStop = 0.1f;
    public FloatRange pitchRange = new(1f, 1.5f);
    public FloatRange volumeRange = new(0.3f, 1f);
    public float maximumChangeInMotion = 0.05f;
    public float minimumTimeToLowerPitchVolume = 0.1f;
    public AudioClip? endClip;
    public FloatRange endClipVolume = new(1f, 1f);
    public FloatRange endClipPitch = new(1f, 1f);

    private AudioSource? myAS;
    private bool active;
    private float lastMotionValue;
    private float lastMotionDelta;
    private float lastHighestMotionDelta;
    private float sfxLastPlayTime;
    private float sfxLastIncreaseTime;

    public bool IsActive => active;

    public float LastMotionDelta => lastMotionDelta;

    public void Activate() => active = true;

    public void RecordMotion(float motion, bool suddenChange)
    {
        if (!active || myAS is null)
        {
            return;
        }

        var now = Time.GameTime;
        var diff = motion - lastMotionValue;
        // Only a rise above the threshold counts as motion. A steady or falling value goes to the
        // stop branch, which waits minimumTimeToStop so a brief stall does not cut the sound.
        if (diff > minimumMotionThreshold)
        {
            if (suddenChange)
            {
                myAS.Stop();
                myAS.Play();
            }
            else if (!myAS.IsPlaying)
            {
                myAS.Play();
            }

            // With the default 0.05, a rise of 0.02 gives 0.4, and 0.05 or more gives 1.
            var percent = MathUtil.Clamp01(diff / maximumChangeInMotion);
            // A higher rise applies at once, while a smaller one waits
            // minimumTimeToLowerPitchVolume after the last peak, so uneven steps do not make the
            // sound flicker. The peak then drops to 0, and the next counted rise sets a new one.
            if (diff > lastHighestMotionDelta)
            {
                myAS.pitch = pitchRange.Evaluate(percent);
                myAS.volume = volumeRange.Evaluate(percent);
                sfxLastIncreaseTime = now;
                lastHighestMotionDelta = diff;
            }
            else if (now > sfxLastIncreaseTime + minimumTimeToLowerPitchVolume)
            {
                myAS.pitch = pitchRange.Evaluate(percent);
                myAS.volume = volumeRange.Evaluate(percent);
                lastHighestMotionDelta = 0f;
            }

            sfxLastPlayTime = now;
        }
        else if (now > sfxLastPlayTime + minimumTimeToStop && myAS.IsPlaying)
        {
            myAS.Stop();
        }

        lastMotionValue = motion;
        lastMotionDelta = diff;
    }

    public void End(bool silent)
    {
        if (myAS is { IsPlaying: true })
        {
            myAS.Stop();
        }

        if (!silent && endClip is not null)
        {
            SFXPlayer.Play(endClip, endClipVolume.GetRandomValue(), endClipPitch.GetRandomValue(), 0f, 0f, false);
        }

        lastMotionValue = lastMotionDelta = lastHighestMotionDelta = 0f;
        active = false;
    }

    protected override void Start() => myAS = GetComponent<AudioSource>();
}
