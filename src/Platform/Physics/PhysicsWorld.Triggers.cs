using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Trigger reports. Every overlap between a trigger and any other collider (trigger or solid,
/// with or without a body) is a pair, unless the layer matrix ignores their layers or both
/// belong to the same object or the same body. A new pair reports enter, a pair that lasts
/// reports stay on each later step, and a pair that ends reports exit; a collider that is
/// disabled, deactivated or destroyed ends its pairs at once, and the exits go out at the
/// next physics step (so switching an object off and on again reports a fresh enter).
/// Reports go to every enabled component of the collider's object, and of its body's object
/// when that is another one; each side hears about the other side's collider.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly Dictionary<long, int> pairIndex = [];
    private TriggerPair[] pairs = new TriggerPair[64];
    private int pairCount;
    private int pairStamp;
    private TriggerEvent[] events = new TriggerEvent[64];
    private int eventCount;
    private TriggerEvent[] pendingExits = new TriggerEvent[16];
    private int pendingCount;
    private TriggerEvent[] dispatchExits = new TriggerEvent[16];

    private static long PairKey(Collider a, Collider b)
    {
        var x = a.InstanceId;
        var y = b.InstanceId;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    private static void Push(ref TriggerEvent[] list, ref int count, TriggerHooks kind, Collider a, Collider b)
    {
        if (count == list.Length)
        {
            Array.Resize(ref list, list.Length * 2);
        }

        list[count++] = new TriggerEvent(kind, a, b);
    }

    /// <summary>The trigger hooks overridden on the objects that hear about this collider.</summary>
    private static TriggerHooks Listeners(Collider c)
    {
        var own = c.GameObject.components;
        var body = c.Body;
        var bodyObject = body is not null && !ReferenceEquals(body.GameObject, c.GameObject) ? body.GameObject.components : null;
        var ownLast = own.Count > 0 ? own[^1] : null;
        var bodyLast = bodyObject is { Count: > 0 } ? bodyObject[^1] : null;
        var seen = c.Listen;
        if (seen.Count == own.Count && ReferenceEquals(seen.Last, ownLast) && ReferenceEquals(seen.Body, body)
            && seen.BodyCount == (bodyObject?.Count ?? 0) && ReferenceEquals(seen.BodyLast, bodyLast))
        {
            return seen.Hooks;
        }

        var hooks = TriggerHooks.None;
        for (var i = 0; i < own.Count; i++)
        {
            hooks |= TriggerHookTypes.Of(own[i].GetType());
        }

        if (bodyObject is not null)
        {
            for (var i = 0; i < bodyObject.Count; i++)
            {
                hooks |= TriggerHookTypes.Of(bodyObject[i].GetType());
            }
        }

        seen.Hooks = hooks;
        seen.Count = own.Count;
        seen.Last = ownLast;
        seen.Body = body;
        seen.BodyCount = bodyObject?.Count ?? 0;
        seen.BodyLast = bodyLast;
        return hooks;
    }

    private void DetectTriggers()
    {
        pairStamp++;
        var buffer = triggerCandidates;
        var words = (slotHigh + 63) >> 6;
        for (var w = 0; w < words; w++)
        {
            for (var bits = triggerSlots[w]; bits != 0; bits &= bits - 1)
            {
                Detect(colliders[(w << 6) + BitOperations.TrailingZeroCount(bits)], buffer);
            }
        }

        buffer.Clear();
        for (var i = pairCount - 1; i >= 0; i--)
        {
            if (pairs[i].Stamp != pairStamp)
            {
                Push(ref events, ref eventCount, TriggerHooks.Exit, pairs[i].A, pairs[i].B);
                RemovePairAt(i);
            }
        }
    }

    /// <summary>Touches the pair of trigger <paramref name="c"/> with every collider it overlaps.</summary>
    private void Detect(Collider? c, CandidateBuffer buffer)
    {
        if (c is null || !c.isTrigger)
        {
            return;
        }

        buffer.Clear();
        var layer = c.Layer;
        skipTriggersBelow = c.Slot;
        Gather(c.Shape.Min, c.Shape.Max, 0f, NextStamp(), buffer, CollisionMask(layer));
        skipTriggersBelow = -1;
        // One transform per object: comparing them is the same-object test without the object lookup.
        var owner = c.Placement;
        var body = c.Body;
        for (var i = 0; i < buffer.Count; i++)
        {
            var slot = buffer[i];
            if (slot == c.Slot)
            {
                continue;
            }

            var o = colliders[slot]!;
            if ((o.isTrigger && slot < c.Slot)
                || ReferenceEquals(o.Placement, owner)
                || (body is not null && ReferenceEquals(o.Body, body))
                || !LayersCollide(layer, o.Layer)
                || !ShapeMath.Overlap(c.Shape, o.Shape))
            {
                continue;
            }

            Touch(c, o);
        }
    }

    private void Touch(Collider a, Collider b)
    {
        var key = PairKey(a, b);
        if (pairIndex.TryGetValue(key, out var index))
        {
            ref var pair = ref pairs[index];
            pair.Stamp = pairStamp;
            if (((Listeners(pair.A) | Listeners(pair.B)) & TriggerHooks.Stay) != 0)
            {
                Push(ref events, ref eventCount, TriggerHooks.Stay, pair.A, pair.B);
            }

            return;
        }

        if (pairCount == pairs.Length)
        {
            Array.Resize(ref pairs, pairs.Length * 2);
        }

        pairs[pairCount] = new TriggerPair { A = a, B = b, Key = key, Stamp = pairStamp };
        pairIndex[key] = pairCount;
        pairCount++;
        a.PairCount++;
        b.PairCount++;
        Push(ref events, ref eventCount, TriggerHooks.Enter, a, b);
    }

    private void RemovePairAt(int index)
    {
        var pair = pairs[index];
        pairIndex.Remove(pair.Key);
        pair.A.PairCount--;
        pair.B.PairCount--;
        var last = --pairCount;
        if (index != last)
        {
            pairs[index] = pairs[last];
            pairIndex[pairs[index].Key] = index;
        }

        pairs[last] = default;
    }

    /// <summary>Ends every pair of a collider that left the world; their exits go out at the next step.</summary>
    private void BreakPairs(Collider c)
    {
        for (var i = pairCount - 1; i >= 0 && c.PairCount > 0; i--)
        {
            var pair = pairs[i];
            if (ReferenceEquals(pair.A, c) || ReferenceEquals(pair.B, c))
            {
                Push(ref pendingExits, ref pendingCount, TriggerHooks.Exit, pair.A, pair.B);
                RemovePairAt(i);
            }
        }
    }

    private void DispatchTriggers()
    {
        if (pendingCount == 0 && eventCount == 0)
        {
            return;
        }

        var runtime = EngineRuntime.Current;
        (pendingExits, dispatchExits) = (dispatchExits, pendingExits);
        var exits = pendingCount;
        pendingCount = 0;
        for (var i = 0; i < exits; i++)
        {
            Deliver(runtime, dispatchExits[i]);
            dispatchExits[i] = default;
        }

        for (var i = 0; i < eventCount; i++)
        {
            Deliver(runtime, events[i]);
            events[i] = default;
        }

        eventCount = 0;
    }

    private static void Deliver(EngineRuntime runtime, in TriggerEvent e)
    {
        if ((Listeners(e.A) & e.Kind) != 0)
        {
            Tell(runtime, e.A, e.B, e.Kind);
        }

        if ((Listeners(e.B) & e.Kind) != 0)
        {
            Tell(runtime, e.B, e.A, e.Kind);
        }
    }

    /// <summary>Tells the objects of <paramref name="self"/> about <paramref name="other"/>.</summary>
    private static void Tell(EngineRuntime runtime, Collider self, Collider other, TriggerHooks kind)
    {
        var owner = self.GameObject;
        Call(runtime, owner, other, kind);
        var body = self.Body;
        if (body is not null && body.IsAlive && !ReferenceEquals(body.GameObject, owner))
        {
            Call(runtime, body.GameObject, other, kind);
        }
    }

    private static void Call(EngineRuntime runtime, GameObject target, Collider other, TriggerHooks kind)
    {
        var comps = target.components;
        for (var i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (!comp.Live)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case TriggerHooks.Enter:
                        comp.RunOnTriggerEnter(other);
                        break;
                    case TriggerHooks.Stay:
                        comp.RunOnTriggerStay(other);
                        break;
                    default:
                        comp.RunOnTriggerExit(other);
                        break;
                }
            }
            catch (Exception ex)
            {
                runtime.ReportError(comp, ex);
            }
        }
    }

    private void ClearTriggerState()
    {
        for (var i = 0; i < pairCount; i++)
        {
            pairs[i].A.PairCount = 0;
            pairs[i].B.PairCount = 0;
            pairs[i] = default;
        }

        pairCount = 0;
        pairIndex.Clear();
        Array.Clear(events, 0, eventCount);
        eventCount = 0;
        Array.Clear(pendingExits, 0, pendingCount);
        pendingCount = 0;
    }

    private struct TriggerPair
    {
        public Collider A;
        public Collider B;
        public long Key;
        public int Stamp;
    }

    private readonly struct TriggerEvent(TriggerHooks kind, Collider a, Collider b)
    {
        public readonly TriggerHooks Kind = kind;
        public readonly Collider A = a;
        public readonly Collider B = b;
    }
}
