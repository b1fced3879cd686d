using Engine;
using Engine.Cameras;

namespace VelkinKit;

/// <summary>
/// Shakes the level's virtual camera by raising its noise gains for a moment. A new shake
/// replaces the running one at once (no stacking, no fade); at rest the gains are zero.
/// </summary>
public class CameraShaker : Component
{
    public NoiseSettings? noiseSettings;
    public float defaultAmplitudeGain = 1f;
    public float defaultFrequencyGain = 1f;

    protected VirtualCamera? cam;
    protected Routine? shakingCamIE;

    public VirtualCamera? Cam => cam;

    public bool IsShaking => shakingCamIE is not null && shakingCamIE.IsRunning;

    protected override void Awake()
    {
        cam = GetComponent<VirtualCamera>();
        if (cam is null)
        {
            return;
        }

        cam.noise = noiseSettings ?? cam.noise;
        cam.amplitudeGain = 0f;
        cam.frequencyGain = 0f;
    }

    // A shake cut short by deactivation must not leave the camera shaking forever.
    protected override void OnDisable()
    {
        shakingCamIE = null;
        SetGains(0f, 0f);
    }

    public void ShakeCam(float duration) => ShakeCam(duration, defaultAmplitudeGain, defaultFrequencyGain);

    public void ShakeCam(float duration, float targetAmplitude, float targetFrequency)
    {
        if (shakingCamIE is not null)
        {
            shakingCamIE.Stop();
            shakingCamIE = null;
        }

        if (cam is null || !GameObject.ActiveInHierarchy)
        {
            return;
        }

        shakingCamIE = StartRoutine(Shaking(duration, targetAmplitude, targetFrequency));
    }

    private System.Collections.IEnumerator Shaking(float duration, float amplitude, float frequency)
    {
        SetGains(amplitude, frequency);
        yield return Yielders.GetWaitForSeconds(duration);
        SetGains(0f, 0f);
        shakingCamIE = null;
    }

    private void SetGains(float amplitude, float frequency)
    {
        if (cam is not null)
        {
            cam.amplitudeGain = amplitude;
            cam.frequencyGain = frequency;
        }
    }
}
