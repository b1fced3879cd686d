using System.Numerics;
using Engine;

/// <summary>
/// The tornado's funnel grows while the tornado blows and shrinks away once it has ended: the
/// body stays where it stopped, and a funnel left standing there would look like one still blowing.
/// </summary>
public sealed class TornadoFunnel : Component
{
    public Tornado? tornado;
    public float growSpeed = 3f;

    private float size;

    protected override void OnEnable()
    {
        size = 0f;
        Transform.LocalScale = Vector3.Zero;
    }

    protected override void Update()
    {
        var goal = tornado is not null && tornado.IsActivated ? 1f : 0f;
        size = goal > size ? MathF.Min(goal, size + (growSpeed * Time.DeltaTime)) : MathF.Max(goal, size - (growSpeed * Time.DeltaTime));
        Transform.LocalScale = new Vector3(size, size, size);
    }
}
