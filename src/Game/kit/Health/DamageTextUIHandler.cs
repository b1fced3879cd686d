using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using VelkinKit;

/// <summary>Shows the numbers that float up from hit targets, drawn from the scene's "damageText" pool.</summary>
public static class DamageTextUIHandler
{
    public const string PoolId = "damageText";
    private const float Duration = 0.75f;

    private static readonly string?[] WholeNumbers = new string?[10_000];
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<TextLabel, FloatSteps> Floats = new();

    private static DamageTextUIColors? data;

    public static void Initialize() => data = Resources.Load<DamageTextUIColors>(DamageTextUIColors.ResourcePathName);

    public static void DisplayDamageTxt(Vector3 targetPos, float damageAmount, bool isPlayer)
    {
        // The pools live in each level scene, so they are looked up at every call.
        var pools = GlobalPools.Instance;
        var label = pools?.RequestDamageTxtUnit(PoolId);
        if (label is null)
        {
            return;
        }

        var t = label.Transform;
        t.Position = new Vector3(targetPos.X + Rand.Range(-0.5f, 0.5f), targetPos.Y, targetPos.Z);
        t.LocalScale = Vector3.One;
        if (data is not null)
        {
            label.color = isPlayer ? data.GetRandomPlayerDamageColor() : data.GetRandomEnemyDamageColor();
        }

        label.text = Text(damageAmount);

        // Each pooled label keeps its routine and steps: a number per hit allocates nothing.
        var steps = StepsOf(label);
        label.RestartRoutine(ref steps.Routine, steps.Begin(pools!));
    }

    /// <summary>Gives a label made for the damage numbers its steps and routine now rather than at its first hit.</summary>
    public static void Prepare(TextLabel label)
    {
        var steps = StepsOf(label);
        steps.Routine ??= label.ReserveRoutine();
    }

    private static FloatSteps StepsOf(TextLabel label)
    {
        if (!Floats.TryGetValue(label, out var steps))
        {
            steps = new FloatSteps(label);
            Floats.Add(label, steps);
        }

        return steps;
    }

    /// <summary>The number as shown; whole amounts under 10 000 are made once and kept, as every hit shows one.</summary>
    public static string Text(float amount)
    {
        if (amount >= 0f && amount < WholeNumbers.Length && amount == MathF.Floor(amount))
        {
            var whole = (int)amount;
            return WholeNumbers[whole] ??= whole.ToString(CultureInfo.InvariantCulture);
        }

        return string.Format(CultureInfo.InvariantCulture, "{0}", amount);
    }

    /// <summary>Floats a label up and shrinks it away over the duration, then returns it to its pool.</summary>
    private sealed class FloatSteps(TextLabel label) : IEnumerator
    {
        public Routine? Routine;
        private GlobalPools? pools;
        private Vector3 startPos;
        private Vector3 startScale;
        private float start;

        public object? Current => null;

        public IEnumerator Begin(GlobalPools owner)
        {
            pools = owner;
            startPos = label.Transform.Position;
            startScale = label.Transform.LocalScale;
            start = Time.GameTime;
            return this;
        }

        public bool MoveNext()
        {
            var elapsed = Time.GameTime - start;
            if (elapsed < Duration)
            {
                var k = elapsed / Duration;
                var t = label.Transform;
                t.Position = Vector3.Lerp(startPos, startPos + Vector3.UnitY, k);
                t.LocalScale = Vector3.Lerp(startScale, Vector3.Zero, MathUtil.Clamp01(MotionEquations.EaseIn(k, 2)));
                return true;
            }

            if (pools.Alive())
            {
                pools!.ReleaseDamageTxtUnit(label);
            }

            return false;
        }

        public void Reset() => start = Time.GameTime;
    }
}
