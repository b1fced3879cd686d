using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using VelkinKit;

namespace SkullSiege.Content;

/// <summary>
/// What every level scene carries besides its arena: the level manager, the scene-wide pools
/// (floating damage numbers first; other systems add their own pools to the same object) and
/// the gameplay canvas that the cinematic fades.
/// </summary>
public static class LevelKit
{
    public const int DamageNumbers = 64;

    public static (LevelManager Manager, GlobalPools Pools) Build(Camera camera)
    {
        _ = camera;
        var services = new GameObject("Level Services");
        var manager = services.AddComponent<LevelManager>();
        var pools = services.AddComponent<GlobalPools>();
        var holder = new GameObject("Damage Numbers").Transform;
        holder.SetParent(services.Transform, false);
        pools.DamageTxtPool.poolHolders =
        [
            new GlobalPool<TextLabel> { id = DamageTextUIHandler.PoolId, pool = Pool(holder, DamageNumbers, DamageNumber) },
        ];

        return (manager, pools);
    }

    /// <summary>A growable pool of <paramref name="count"/> fresh units under <paramref name="holder"/>.</summary>
    public static DynamicPool<T> Pool<T>(Transform holder, int count, Func<Transform, T> make)
        where T : class
    {
        var units = new List<T>(count);
        for (var i = 0; i < count; i++)
        {
            units.Add(make(holder));
        }

        var pool = new DynamicPool<T>();
        pool.Construct(units, holder, _flexibleSize: true, _sizeLimit: 0, _deactivateUnitsInPool: true);
        return pool;
    }

    /// <summary>A number that floats up from a hit: a small world-space canvas with one bold label.</summary>
    private static TextLabel DamageNumber(Transform holder)
    {
        var canvas = Ui.WorldCanvas("Damage Number", new Vector2(220f, 90f));
        canvas.GameObject.GetComponent<Canvas>()!.worldScaling = WorldCanvasScaling.ConstantPixelSize;
        canvas.Transform.SetParent(holder, false);
        var label = canvas.GameObject.AddComponent<TextLabel>();
        label.fontSize = 58f;
        label.bold = true;
        label.alignment = TextAnchor.MiddleCenter;
        label.outline = true;
        label.outlineWidth = 3f;
        label.color = Color.White;
        DamageTextUIHandler.Prepare(label);
        return label;
    }
}
