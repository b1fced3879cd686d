using Engine;
using Engine.Animation;
using Engine.Effects;
using Engine.Input;
using Engine.Physics;

/// <summary>A small crate that opens while someone stands in its trigger holding E; the lid's lift plays its effect.</summary>
public sealed class WeaponCrate : Component
{
    public const string PlayEvent = "OnPlay";
    private static readonly int OpenId = Animator.StringToHash("Open");

    public ParticleSystem? vfx;
    public Animator? animator;

    /// <summary>Raised with <see cref="PlayEvent"/> when the lid has lifted (for effects that listen by event name).</summary>
    public event Action<string>? OnVisualEvent;

    /// <summary>The lid-lifted animation event.</summary>
    public void OnLidLifted()
    {
        vfx?.Play();
        OnVisualEvent?.Invoke(PlayEvent);
    }

    protected override void Start() => animator ??= GetComponent<Animator>() ?? GetComponentInChildren<Animator>();

    protected override void OnTriggerStay(Collider other)
    {
        if (Keyboard.IsDown(Key.E))
        {
            animator?.SetBool(OpenId, true);
        }
    }

    protected override void OnTriggerExit(Collider other) => animator?.SetBool(OpenId, false);
}
