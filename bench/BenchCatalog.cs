/*
 * Creates the listed benches once, when the type initialises, in this order.
 */
namespace Bench;

public static class BenchCatalog
{
    public static IReadOnlyList<IBench> All { get; } =
    [
        new IdleComponentsBench(),
        new PhysicsBench(),
        new ChaseBench(),
        new ChaseDrawnBench(),
        new EnemiesBench(),
    ];
}
