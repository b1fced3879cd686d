using System.Numerics;
using Engine;

namespace SkullSiege.Content;

/// <summary>The shape of the current level's arena, for whatever needs to know where its middle and edges are.</summary>
public sealed class LevelLayout : Component
{
    public Vector3 Center;
    public float HalfSize = 12f;

    public static LevelLayout? Current { get; private set; }

    protected override void Awake() => Current = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this))
        {
            Current = null;
        }
    }
}
