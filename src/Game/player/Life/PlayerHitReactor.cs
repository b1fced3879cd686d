using Engine;
using Engine.UI;
using VelkinKit;

/// <summary>
/// Feedback on every hit the player takes: a camera shake, the red screen frame, a moan (the
/// death cry on the killing hit) and a haptic pulse scaled by the damage.
/// </summary>
public class PlayerHitReactor : Component
{
    public bool enableBloodFrame = true;
    public float flashDuration = 0.2f;
    public bool enableCamShake = true;
    public float camShakeDuration = 0.15f;
    public float camShakeAmp = 0.5f;
    public float canShakeFrequency = 0.5f;
    public bool enableMoan = true;
    public bool enableHapticFeedback;
    public FloatRange emphasisDamageRange = new(0f, 100f);
    public FloatRange emphasisAmplitudeRange = new(0.2f, 1f);
    public FloatRange emphasisFrequencyRange = new(0.2f, 1f);
    public ISelectedCharacterSource? playerCharactersContainer;

    /// <summary>The character used when no container is set (a level with one fixed character).</summary>
    public PlayableCharacter? character;

    public Transform? canvasTransform;
    public UIView? bloodUIE;

    protected int hitSFXID = -1;
    protected Healthy? playerHealthy;
    // The red frame is up until this game time; kept as a deadline stepped in Update rather than
    // a routine, so a hit (the player takes them by the dozen in a crowd) allocates nothing.
    protected bool flashing;
    protected float flashUntil;

    private Action<float>? hitListener;

    public bool IsFlashing => flashing;

    public void React(float damage)
    {
        ShakeCam();
        FlashBlood();
        HitMoan();
        AddHaptic(damage);
    }

    public void ShakeCam()
    {
        if (enableCamShake && LevelManager.cameraShaker.Alive())
        {
            LevelManager.cameraShaker!.ShakeCam(camShakeDuration, camShakeAmp, canShakeFrequency);
        }
    }

    /// <summary>Shows the red frame for the flash duration; a hit during a flash restarts its timer.</summary>
    public void FlashBlood()
    {
        if (!enableBloodFrame || !GameObject.ActiveInHierarchy)
        {
            return;
        }

        flashUntil = Time.GameTime + flashDuration;
        if (flashDuration <= 0.001f)
        {
            ShowBlood();
            HideBlood();
            return;
        }

        if (!flashing)
        {
            flashing = true;
            ShowBlood();
        }
    }

    public void HitMoan()
    {
        if (!enableMoan || playerHealthy is null)
        {
            return;
        }

        var selected = playerCharactersContainer?.GetSelectedCharacter() ?? character;
        if (selected is null)
        {
            return;
        }

        if (playerHealthy.GetCurHealthNormalized() != 0f)
        {
            if (hitSFXID >= 0 && SFXPlayer.IsPlaying(hitSFXID))
            {
                return;
            }

            var pain = selected.GetRandomHitSFX();
            if (pain?.Clip is not null)
            {
                hitSFXID = SFXPlayer.Play(pain);
            }

            return;
        }

        // The killing hit always cries out, whatever pain sound is still playing.
        var death = selected.GetDeathSFX();
        if (death?.Clip is not null)
        {
            SFXPlayer.Play(death);
        }
    }

    public void AddHaptic(float damage)
    {
        if (!enableHapticFeedback || !PlayerHaptics.IsSupported)
        {
            return;
        }

        var t = EmphasisOf(damage, emphasisDamageRange);
        PlayerHaptics.Emphasis(emphasisAmplitudeRange.Evaluate(t), emphasisFrequencyRange.Evaluate(t));
    }

    /// <summary>
    /// Damage mapped to 0..1 over the range, clamped at both ends. A range with equal ends has no
    /// span to divide by: a hit of at least that much is full emphasis, a weaker one none.
    /// </summary>
    public static float EmphasisOf(float damage, FloatRange range)
    {
        var min = MathF.Min(range.Min, range.Max);
        var max = MathF.Max(range.Min, range.Max);
        if (max - min < 1e-6f)
        {
            return damage >= min ? 1f : 0f;
        }

        var d = MathUtil.Clamp(damage, min, max);
        return (d - min) / (max - min);
    }

    protected override void Awake() => canvasTransform?.SetParent(null);

    protected override void Update()
    {
        if (flashing && Time.GameTime >= flashUntil)
        {
            HideBlood();
        }
    }

    protected override void Start()
    {
        playerHealthy = LevelManager.PlayerHealthy ?? GetComponentInParent<Healthy>();
        Listen();
    }

    protected override void OnEnable()
    {
        if (playerHealthy is not null)
        {
            Listen();
        }
    }

    protected override void OnDisable()
    {
        if (playerHealthy is not null && playerHealthy.IsAlive && hitListener is not null)
        {
            playerHealthy.OnHit -= hitListener;
        }

        // The flash ends with the object; the frame must not stay up.
        if (flashing)
        {
            flashing = false;
            bloodUIE?.ChangeVisibility(false, true);
        }
    }

    private void Listen()
    {
        if (playerHealthy is null)
        {
            return;
        }

        hitListener ??= React;
        playerHealthy.OnHit -= hitListener;
        playerHealthy.OnHit += hitListener;
    }

    private void ShowBlood() => bloodUIE?.ChangeVisibility(true, false);

    private void HideBlood()
    {
        bloodUIE?.ChangeVisibility(false, false);
        flashing = false;
    }
}
