/*
 * Runs one sound at a time on an AudioSource. Play resets earlier work, sets up the source, then
 * starts it directly or through a delay routine, with an optional fade-in beside it. One-shots are
 * watched by Update, which raises OnCompleted; Stop raises OnStopped, at once or after a fade-out.
 * Both events carry the id given to Play, so the owner can tell which sound ended.
 */
using System.Collections;
using Engine;
using Engine.Audio;

namespace VelkinKit;

/// <summary>
/// An audio emitter that starts a clip after a delay, fades it in and out and reports when it
/// finished. All its timing is real time, so pauses and slow motion do not stretch sounds.
/// </summary>
public sealed class VelkinAudioSource : Component
{
    private AudioSource? myAS;
    private int curAudioId = -1;
    private float curTargetVolume = 1f;
    private Routine? stoppingEnum;
    private Routine? fadingEnum;
    private Routine? delayedPlayEnum;

    // The end of a one-shot is watched from the frame step rather than by a routine per sound:
    // every shot and hit plays one, and this way none of them allocates.
    private bool awaitingEnd;
    private float endNotBefore;

    public event Action<int>? OnCompleted;

    public event Action<int>? OnStopped;

    public event Action<int, float>? OnStartedStopping;

    /// <summary>
    /// Found or added on first use, so the emitter works even when no AudioSource was placed on its
    /// object.
    /// </summary>
    public AudioSource Source => myAS ??= GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();

    public bool IsMuted
    {
        get => Source.mute;
        set => Source.mute = value;
    }

    public int GetAudioID() => curAudioId;

    public void Play(AudioClip? clip, int id, bool loop, float volume, float pitch, float fadeInDuration, float delay)
    {
        // Routines left from the previous sound would otherwise start or fade the new one.
        StopAllRoutines();
        stoppingEnum = fadingEnum = delayedPlayEnum = null;
        awaitingEnd = false;
        var source = Source;
        source.clip = clip;
        source.volume = volume;
        source.pitch = pitch;
        source.loop = loop;
        curTargetVolume = volume;
        curAudioId = id;

        if (delay < 0.001f)
        {
            source.Play();
        }
        else
        {
            delayedPlayEnum = StartRoutine(DelayedPlay(delay));
        }

        if (fadeInDuration > 0.001f)
        {
            fadingEnum = StartRoutine(FadeRoutine(0f, volume, fadeInDuration, delay));
        }

        if (!loop)
        {
            awaitingEnd = true;
            // With a delay of 0.2 and a clip of 1.5 seconds the end is not reported before 1.7
            // seconds from now. Without this bound, Update would see a source that is still
            // waiting for its delay as finished. A null clip adds 0.
            endNotBefore = Time.RealtimeSinceStartup + delay + (clip?.Length ?? 0f);
        }
    }

    /// <summary>
    /// Without a fade the source is cleared and OnStopped fires before the call returns. With one,
    /// OnStartedStopping fires now and OnStopped follows when the fade ends.
    /// </summary>
    public void Stop(float fadeOutDuration = 0f)
    {
        StopAllRoutines();
        stoppingEnum = fadingEnum = delayedPlayEnum = null;
        awaitingEnd = false;
        if (fadeOutDuration < 0.001f)
        {
            var source = Source;
            source.Stop();
            source.clip = null;
            OnStopped?.Invoke(curAudioId);
            return;
        }

        stoppingEnum = StartRoutine(FadeOutAndStop(fadeOutDuration));
        OnStartedStopping?.Invoke(curAudioId, fadeOutDuration);
    }

    public void FadeOutVolume(float duration, float delay = 0f) => StartFade(0f, duration, delay);

    /// <summary>
    /// Returns to the volume given to the last Play, whatever fades have done since.
    /// </summary>
    public void FadeInVolume(float duration, float delay = 0f) => StartFade(curTargetVolume, duration, delay);

    public void FadeVolume(float volume, float duration, float delay = 0f) => StartFade(volume, duration, delay);

    private void StartFade(float target, float duration, float delay)
    {
        // Two fades running together would both write the volume, so the newer one replaces the
        // older. It starts from the volume at the time of this call, even when a delay follows.
        StopRoutine(fadingEnum);
        fadingEnum = StartRoutine(FadeRoutine(Source.volume, target, duration, delay));
    }

    private IEnumerator DelayedPlay(float delay)
    {
        yield return Yielders.GetWaitForSecondsRealtime(delay);
        Source.Play();
    }

    protected override void Update()
    {
        // Past the deadline, IsPlaying still holds back the report while the clip is sounding, for
        // instance when a low pitch stretches it.
        if (!awaitingEnd || Time.RealtimeSinceStartup < endNotBefore || Source.IsPlaying)
        {
            return;
        }

        // Cleared before the event, so a handler that calls Play on this emitter keeps the new
        // watch that Play sets.
        awaitingEnd = false;
        Source.clip = null;
        OnCompleted?.Invoke(curAudioId);
    }

    // Like the routines it stands beside, the watch ends when the emitter is switched off.
    protected override void OnDisable() => awaitingEnd = false;

    private IEnumerator FadeOutAndStop(float duration)
    {
        var start = Time.RealtimeSinceStartup;
        var end = start + duration;
        var startVolume = Source.volume;
        while (Time.RealtimeSinceStartup < end)
        {
            var t = (Time.RealtimeSinceStartup - start) / duration;
            Source.volume = MathUtil.Lerp(startVolume, 0f, MotionEquations.EaseInOut(t, 2));
            yield return null;
        }

        Source.volume = 0f;
        // Must come last: Stop ends all routines, this one included, and raises OnStopped.
        Stop(0f);
    }

    /// <summary>
    /// Progress is elapsed time over duration, so 0.5 seconds into a 2 second fade t is 0.25 before
    /// easing. A zero duration skips the loop, and with it the division, and sets the target
    /// directly.
    /// </summary>
    private IEnumerator FadeRoutine(float from, float to, float duration, float delay)
    {
        if (delay > 0.001f)
        {
            yield return Yielders.GetWaitForSecondsRealtime(delay);
        }

        var start = Time.RealtimeSinceStartup;
        var end = start + duration;
        while (Time.RealtimeSinceStartup < end)
        {
            var t = (Time.RealtimeSinceStartup - start) / duration;
            Source.volume = MathUtil.Lerp(from, to, MotionEquations.EaseInOut(t, 2));
            yield return null;
        }

        Source.volume = to;
    }
}
