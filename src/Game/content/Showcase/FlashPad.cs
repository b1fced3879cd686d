/*
 * Builds a floor pad and animates it from two timers: a running pulse for the idle glow and a
 * flash level that falls from 1 to 0. Create makes the trigger, the plate, the rim and the sparkle
 * and stores them in the component. OnTriggerEnter raises the flash, and Update turns it into
 * colour, overlay and size every frame.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Physics;
using Engine.Rendering;

namespace SkullSiege.Content;

/// <summary>A glowing pad on the floor whose trigger flashes it when the player steps on it.</summary>
public sealed class FlashPad : Component
{
    public Color glow = Color.White;
    /// <summary>
    /// Time for a full flash to fade. Update divides by it, so it must be above zero.
    /// </summary>
    public float flashSeconds = 0.6f;

    private MeshRenderer? plate;
    private ParticleSystem? sparkle;
    private MeshRenderer? rim;
    private float flash;
    private float pulse;

    /// <summary>Times the player has stepped on it.</summary>
    public int Entries { get; private set; }

    /// <summary>
    /// Pads have to be made here: Update reads plate and rim without a null check, and this method
    /// is what fills them.
    /// </summary>
    public static FlashPad Create(Vector3 at, Color glow)
    {
        var go = new GameObject("Pad");
        go.Transform.Position = at;
        var trigger = go.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // Half the height of 1, so the trigger box reaches from the pad's origin upwards.
        trigger.center = new Vector3(0f, 0.5f, 0f);
        trigger.size = new Vector3(2.6f, 1f, 2.6f);
        var rim = ShowcaseScene.Shape("Pad rim", PrimitiveShape.Cylinder, at + new Vector3(0f, 0.02f, 0f), new Vector3(3f, 0.02f, 3f), Color.Hex("#5a4a3a"));
        var plate = ShowcaseScene.Shape("Pad plate", PrimitiveShape.Cylinder, at + new Vector3(0f, 0.04f, 0f), new Vector3(2.4f, 0.02f, 2.4f), glow, unlit: true);
        var pad = go.AddComponent<FlashPad>();
        pad.glow = glow;
        pad.plate = plate.GetComponent<MeshRenderer>();
        pad.rim = rim.GetComponent<MeshRenderer>();
        var sparkle = new GameObject("Pad sparkle");
        sparkle.Transform.SetParent(go.Transform, false);
        sparkle.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        pad.sparkle = sparkle.AddComponent<ParticleSystem>().Sparkle(glow, 24);
        pad.sparkle.main.playOnAwake = false;
        pad.sparkle.shape.radius = 1.1f;
        return pad;
    }

    protected override void Update()
    {
        pulse += Time.DeltaTime;
        // At the default 0.6 seconds, a frame of 0.06 seconds takes 0.1 off the flash; the floor
        // at zero stops it there.
        flash = MathF.Max(0f, flash - Time.DeltaTime / flashSeconds);
        // Swings between 0.45 and 0.65, with one cycle about every 2.5 seconds.
        var idle = 0.55f + 0.1f * MathF.Sin(pulse * 2.5f);
        plate!.color = Color.Lerp(glow * idle, Color.White, flash * 0.8f).WithAlpha(1f);
        rim!.SetColor(MeshRenderer.OverlayProperty, glow.WithAlpha(flash * 0.9f));
        // At full flash the plate grows from 2.4 to 2.76, still inside the rim's 3.
        var grow = 1f + 0.15f * flash;
        plate.Transform.LocalScale = new Vector3(2.4f * grow, 0.02f, 2.4f * grow);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Crowd walkers carry colliders too, so anything without a ShowcasePlayer on the same
        // object is ignored.
        if (other.GameObject.GetComponent<ShowcasePlayer>() is null)
        {
            return;
        }

        Entries++;
        // Stepping on again during a fade starts the flash over at full strength.
        flash = 1f;
        sparkle?.Play();
    }
}
