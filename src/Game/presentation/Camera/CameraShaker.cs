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

    // The running shake ends at this game time. A deadline stepped in Update rather than a
    // routine: the player is shaken by every hit in a crowd, and each routine is an allocation.
    protected bool shaking;
    protected float shakeUntil;

    public VirtualCamera? Cam => cam;

    public bool IsShaking => shaking;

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
        shaking = false;
        SetGains(0f, 0f);
    }

    protected override void Update()
    {
        if (shaking && Time.GameTime >= shakeUntil)
        {
            shaking = false;
            SetGains(0f, 0f);
        }
    }

    public void ShakeCam(float duration) => ShakeCam(duration, defaultAmplitudeGain, defaultFrequencyGain);

    public void ShakeCam(float duration, float targetAmplitude, float targetFrequency)
    {
        shaking = false;
        if (cam is null || !GameObject.ActiveInHierarchy)
        {
            return;
        }

        shaking = true;
        shakeUntil = Time.GameTime + duration;
        SetGains(targetAmplitude, targetFrequency);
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
