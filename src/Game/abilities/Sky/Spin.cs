using System.Numerics;
using Engine;

/// <summary>Turns its object round its own up axis (the tornado funnel, a robot's warning light).</summary>
public sealed class Spin : Component
{
    public float degreesPerSecond = 360f;

    private float angle;

    protected override void Update()
    {
        angle = (angle + (degreesPerSecond * Time.DeltaTime)) % 360f;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * (MathF.PI / 180f));
    }
}
