/*
 * Turns a fresh pointer press into a ray from the main camera and damages the health component
 * found on the struck collider or its parents, unless that one is already dead.
 */
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using VelkinKit;

namespace SkullSiege.Content;

/// <summary>Hits whatever health the pointer clicks in the 3D view (the target-practice stand).</summary>
public sealed class ClickToDamage : Component
{
    public int damage = 12;
    public int spread = 8;

    protected override void Update()
    {
        // A press over the UI is dropped, so clicking a button does not also hit a dummy behind
        // it.
        if (!Pointer.WasPressed() || EventSystem.IsPointerOverUI() || Camera.Main is not { } camera)
        {
            return;
        }

        if (Physics.Raycast(camera.ScreenPointToRay(Pointer.Position), out var hit, 200f)
            && hit.Collider.GetComponentInParent<Healthy>() is { } healthy && !healthy.IsDead())
        {
            healthy.TakeDamage(damage + Rand.Range(0, spread), hitByPlayer: true);
        }
    }
}
