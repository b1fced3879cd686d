using System.Numerics;
using Engine;

/// <summary>
/// The robot's legs: a quick scuttle while it moves, faster when it runs at a target, all legs
/// tucked while it leaps.
/// </summary>
public sealed class SpiderGait : Component
{
    public Transform[] legs = [];
    public SpiderRobot? robot;
    public float strideSpeed = 18f;
    public float strideDegrees = 25f;

    private Vector3 last;
    private float phase;

    protected override void OnEnable() => last = Transform.Position;

    protected override void Update()
    {
        var moved = Vector3.DistanceSquared(Transform.Position, last) > 1e-6f;
        last = Transform.Position;
        var jumping = robot is not null && robot.IsJumping;
        var rate = robot is not null && robot.IsFollowingPlayer ? 0.75f : 1f;
        if (moved)
        {
            phase += strideSpeed * rate * Time.DeltaTime;
        }

        for (var i = 0; i < legs.Length; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var swing = jumping ? 0f : MathF.Sin(phase + (i % 3 == 0 ? 0f : MathF.PI)) * strideDegrees;
            var lift = jumping ? 40f * side : 0f;
            legs[i].LocalRotation = Quaternion.CreateFromYawPitchRoll(swing * (MathF.PI / 180f), 0f, (-35f * side + lift) * (MathF.PI / 180f));
        }
    }
}
