using System.Collections;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using VelkinKit;

/// <summary>
/// An enemy's (or other target's) health with hit reactions: a hit animation, a colour flash on
/// its renderers, a floating damage number, and a death event that passes the target itself.
/// </summary>
public partial class HealthyTarget : Healthy
{
    public const int PlayerLayer = 8;
    private static readonly int AnimatorGotHit = Animator.StringToHash("Got Hit");
    private static readonly int AnimatorHitIndex = Animator.StringToHash("Hit Index");

    public Animator? animator;
    public int hitAnimationsCount = 1;
    public ScriptableFloat? healthMultiplierSF;
    public bool flashOnDamage = true;
    public MeshRenderer[] renderers = [];
    public Color damageColor = new(1f, 1f, 1f, 0.35f);
    public float damageFlashDuration = 0.15f;
    public AnimationCurve damageColorAnimCurve = DefaultFlashCurve();

    private readonly List<MeshRenderer> materials = [];
    private Routine? damageLightEffectEnum;
    private FlashSteps? flashSteps;
    private bool canPlayGotHitAnimation = true;

    public event Action<HealthyTarget>? OnDeathSelf;

    public static AnimationCurve DefaultFlashCurve()
    {
        var curve = new AnimationCurve();
        curve.AddKey(new Keyframe(0f, 0f, 0f, 2f));
        curve.AddKey(new Keyframe(0.5f, 1f, 0f, 0f));
        curve.AddKey(new Keyframe(1f, 0f, -2f, 0f));
        return curve;
    }

    public Transform? GetDamageTarget() => damageTarget;

    public void SetCanPlayGotHitAnimation(bool on) => canPlayGotHitAnimation = on;

    public bool CanPlayGotHitAnimation => canPlayGotHitAnimation;

    public List<MeshRenderer> GetMaterials() => materials;

    protected override void Awake()
    {
        // Made with the target, so a pooled enemy's first hit in play allocates nothing either.
        flashSteps = new FlashSteps(this);
        damageLightEffectEnum = ReserveRoutine();
        foreach (var r in renderers)
        {
            if (r is not null)
            {
                materials.Add(r);
            }
        }

        if (healthMultiplierSF is not null && healthMultiplierSF.GetValue() > 1f)
        {
            maxHealth *= (int)healthMultiplierSF.GetValue();
        }
    }

    protected override void OnEnable()
    {
        if (healthMultiplierSF is not null)
        {
            healthMultiplierSF.OnChange += OnMultiplierChanged;
        }
    }

    protected override void OnDisable()
    {
        if (healthMultiplierSF is not null)
        {
            healthMultiplierSF.OnChange -= OnMultiplierChanged;
        }
    }

    protected override void GotHit(int damage)
    {
        base.GotHit(damage);
        if (canPlayGotHitAnimation && hitAnimationsCount > 0 && animator is not null)
        {
            animator.SetTrigger(AnimatorGotHit);
            animator.SetInteger(AnimatorHitIndex, Rand.Range(0, hitAnimationsCount));
        }

        if (!flashOnDamage)
        {
            return;
        }

        // Every hit restarts the flash: the same routine object and steps each time, so a crowd
        // being shot allocates nothing for it.
        if (GameObject.ActiveInHierarchy)
        {
            flashSteps ??= new FlashSteps(this);
            RestartRoutine(ref damageLightEffectEnum, flashSteps.Begin());
        }
        else
        {
            StopRoutine(damageLightEffectEnum);
        }
        if (damageTarget is not null)
        {
            DamageTextUIHandler.DisplayDamageTxt(damageTarget.Position, damage, GameObject.Layer == PlayerLayer);
        }
    }

    protected override void Die(bool trivial)
    {
        base.Die(trivial);
        if (!trivial)
        {
            OnDeathSelf?.Invoke(this);
        }
    }

    private void OnMultiplierChanged(bool hidden)
    {
        maxHealth *= (int)healthMultiplierSF!.GetValue();
        curHealth = maxHealth;
    }

    /// <summary>Sets the flash colour for this frame's point of the flash; false once it has faded.</summary>
    private bool FlashStep(float start)
    {
        var elapsed = Time.GameTime - start;
        var t = damageFlashDuration <= 0f ? 1f : MathF.Min(1f, elapsed / damageFlashDuration);
        var overlay = damageColor.WithAlpha(damageColor.A * damageColorAnimCurve.Evaluate(t));
        for (var i = 0; i < materials.Count; i++)
        {
            materials[i].SetColor(MeshRenderer.OverlayProperty, overlay);
        }

        return t < 1f;
    }

    /// <summary>The flash as a routine body that can be started again: one step a frame until it has faded.</summary>
    private sealed class FlashSteps(HealthyTarget owner) : IEnumerator
    {
        private float start;

        public object? Current => null;

        public IEnumerator Begin()
        {
            start = Time.GameTime;
            return this;
        }

        public bool MoveNext() => owner.FlashStep(start);

        public void Reset() => start = Time.GameTime;
    }
}
