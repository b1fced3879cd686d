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
        label.StartRoutine(Animate(label, pools!));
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

    private static IEnumerator Animate(TextLabel label, GlobalPools pools)
    {
        var t = label.Transform;
        var startPos = t.Position;
        var startScale = t.LocalScale;
        var start = Time.GameTime;
        while (Time.GameTime - start < Duration)
        {
            var k = (Time.GameTime - start) / Duration;
            t.Position = Vector3.Lerp(startPos, startPos + Vector3.UnitY, k);
            t.LocalScale = Vector3.Lerp(startScale, Vector3.Zero, MathUtil.Clamp01(MotionEquations.EaseIn(k, 2)));
            yield return null;
        }

        if (pools.Alive())
        {
            pools.ReleaseDamageTxtUnit(label);
        }
    }
}
