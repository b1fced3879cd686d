using System.Numerics;
using Engine;

public partial class EnemiesHandler
{
    private readonly List<Corpse> corpses = [];

    /// <summary>Dead enemies still lying or sinking, not yet back in their pools.</summary>
    public int CorpseCount => corpses.Count;

    /// <summary>
    /// Every unit the pools hold may lie dead at once (one blast through a packed crowd): room
    /// for them is made as they come out, not when the field fills with corpses mid-fight.
    /// </summary>
    private void RoomForCorpses()
    {
        var units = spawnedUnits.Count + corpses.Count;
        var pooled = 0;
        for (var i = 0; i < pools.Length; i++)
        {
            pooled += pools[i]?.CurPoolMaxSize ?? 0;
        }

        corpses.EnsureCapacity(Math.Max(units, pooled));
    }

    private void UpdateCorpses()
    {
        var now = Time.GameTime;
        for (var i = corpses.Count - 1; i >= 0; i--)
        {
            var c = corpses[i];
            if (now < c.LieUntil)
            {
                continue;
            }

            if (!c.Enemy.Alive())
            {
                corpses.RemoveAt(i);
                continue;
            }

            var transform = c.Enemy.Transform;
            if (!c.Sinking)
            {
                c.Sinking = true;
                c.SinkFrom = transform.Position;
                c.SinkStart = now;
            }

            var t = Math.Clamp((now - c.SinkStart) / SinkDuration, 0f, 1f);
            transform.Position = Vector3.Lerp(c.SinkFrom, c.SinkFrom - new Vector3(0f, SinkDepth, 0f), t);
            if (t < 1f)
            {
                corpses[i] = c;
                continue;
            }

            corpses.RemoveAt(i);
            if (c.PoolIndex < 0 || c.PoolIndex >= pools.Length)
            {
                Log.Error("A dead enemy '" + c.Enemy.Name + "' has no pool to return to.");
                continue;
            }

            pools[c.PoolIndex].ReleaseUnit(c.Enemy, true);
        }
    }

    private struct Corpse(Enemy enemy, int poolIndex, float lieUntil)
    {
        public readonly Enemy Enemy = enemy;
        public readonly int PoolIndex = poolIndex;
        public readonly float LieUntil = lieUntil;
        public bool Sinking;
        public Vector3 SinkFrom;
        public float SinkStart;
    }
}
