/*
 * Moves a loot object through a throw, using a routine that runs on the loot itself and the
 * timings of DroppedLootHandler. DropLoot starts Throw, which settles the end point first, then
 * flies an arc part of the way and slides the rest with a bounce.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Navigation;
using VelkinKit.ZTweeners;

/// <summary>Throws a stand-alone collectible like a dropped one: an arc, then a bounce to its resting point.</summary>
public static class LootDroppingAnimation
{
    public const float LandingSearchRadius = 5f;
    public const int LandingAreaMask = 1;

    public static Routine DropLoot(Loot loot, float throwRadius, float throwForce, float bouncePower, AnimationCurve? bounceCurve) =>
        loot.StartRoutine(Throw(loot, throwRadius, throwForce, bouncePower, bounceCurve));

    private static IEnumerator Throw(Loot loot, float throwRadius, float throwForce, float bouncePower, AnimationCurve? bounceCurve)
    {
        var t = loot.Transform;
        var start = t.Position;
        var p = Rand.InsideUnitCircle();
        var final = start + new Vector3(p.X * throwRadius, 0f, p.Y * throwRadius);
        // Moves the random point onto walkable ground within 5 units; without navigation data or a
        // hit, the raw point at the start's height stands.
        if (NavMesh.Data is not null && NavMesh.SamplePosition(final, out var hit, LandingSearchRadius, LandingAreaMask))
        {
            final = hit.Position;
        }

        loot.SetRestingPoint(final);
        var landing = start + (DroppedLootHandler.LandingFraction * (final - start));
        // A quadratic curve reaches half its control point's lift, so a throwForce of 5 peaks
        // about 2.5 above the line from start to landing.
        var control = ((start + landing) * 0.5f) + new Vector3(0f, throwForce, 0f);
        for (var elapsed = 0f; elapsed < DroppedLootHandler.ArcDuration; elapsed += Time.DeltaTime)
        {
            t.Position = ZBezier.GetPointOnQuadraticCurve(elapsed / DroppedLootHandler.ArcDuration, start, control, landing);
            yield return null;
        }

        loot.SetActivation(true);
        for (var elapsed = 0f; elapsed < DroppedLootHandler.BounceDuration; elapsed += Time.DeltaTime)
        {
            var k = elapsed / DroppedLootHandler.BounceDuration;
            var e = MathUtil.Clamp01(VelkinKit.MotionEquations.EaseOut(k, 2));
            t.Position = landing + (e * (final - landing)) + new Vector3(0f, (bounceCurve?.Evaluate(k) ?? 0f) * bouncePower, 0f);
            yield return null;
        }

        // The loop ends before k reaches 1, so this sets the exact resting point.
        t.Position = final;
    }
}
