using System.Numerics;
using Engine;

/// <summary>Keeps a loot graphic turning and bobbing so it reads as a pick-up from across the arena.</summary>
public sealed class LootBob : Component
{
    public float rotationSpeed = 140f;
    public float bobHeight = 0.12f;
    public float bobSpeed = 3.2f;
    public float baseHeight = 0.45f;

    private float phase;
    private float angle;

    protected override void OnEnable()
    {
        // Each object bobs out of step with its neighbours, so a pile of skulls shimmers rather than pumps.
        phase = Rand.Range(0f, MathF.Tau);
        angle = Rand.Range(0f, 360f);
    }

    protected override void Update()
    {
        angle = (angle + (rotationSpeed * Time.DeltaTime)) % 360f;
        var t = Transform;
        t.LocalPosition = new Vector3(0f, baseHeight + (bobHeight * MathF.Sin((Time.GameTime * bobSpeed) + phase)), 0f);
        t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * (MathF.PI / 180f));
    }
}
