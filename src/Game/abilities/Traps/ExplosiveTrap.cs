/*
 * The blast that the base mine's fuse ends in: it scales a pooled effect to the radius, damages
 * the enemies found by the overlap, shakes the camera and calls Finish, which hands the mine back.
 * Finish must come last, since it releases the mine.
 */
using System.Numerics;
using Engine;
using VelkinKit;

/// <summary>A mine that damages every enemy in its blast radius.</summary>
public sealed class ExplosiveTrap : Trap
{
    public const float ShakeDuration = 0.15f;

    public ScriptableFloat? damageSF;
    public string explosionVFXID = "";
    public float explosionVFXSizeRatio = 0.25f;
    public FloatRange explosionVFXSizeRange = new(0.5f, 3f);

    protected override void OnExplode()
    {
        var r = ExplosionRadius;
        if (explosionVFXID.Length > 0 && GlobalPools.Instance?.RequestSceneObjectUnit(explosionVFXID) is { } vfx)
        {
            vfx.Transform.Position = Transform.Position;
            vfx.Transform.Rotation = Quaternion.Identity;
            var s = ClampedScale(r, explosionVFXSizeRatio, explosionVFXSizeRange);
            vfx.Transform.LocalScale = new Vector3(s, s, s);
            vfx.SetActive(true);
        }

        var count = Overlap(r);
        var enemies = EnemiesHandler.SpawnedUnitEnemies;
        // The cast drops the fraction, so 12.9 deals 12; with no damage value the blast deals 0.
        var damage = damageSF is null ? 0 : (int)damageSF.GetValue();
        for (var i = 0; i < count; i++)
        {
            var collider = explosionAffectedColliders[i];
            // Cleared as it is read, so a pooled mine keeps no reference to colliders from an old
            // blast.
            explosionAffectedColliders[i] = null!;
            // Colliders that are not registered as spawned enemies are passed over.
            if (collider is not null && enemies.TryGetValue(collider.GameObject, out var enemy))
            {
                enemy.GetHealthyTarget()?.TakeDamage(damage, false);
            }
        }

        LevelManager.cameraShaker?.ShakeCam(ShakeDuration);
        Finish();
    }
}
