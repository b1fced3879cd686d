using Engine;
using VelkinKit;

/// <summary>
/// Stretches the held weapon's reach by the range award's multiplier. Weapons are copied from
/// their templates on every equip, so each new one is scaled from its own base reach.
/// </summary>
public sealed class WeaponRangeUpgrade : Component
{
    public CharacterAttacker? attacker;
    public ScriptableFloat? rangeMultiplierSF;

    private Weapon? scaledWeapon;
    private float baseSqrDistance;
    private float appliedMultiplier = 1f;

    public float AppliedMultiplier => appliedMultiplier;

    protected override void Update()
    {
        var weapon = attacker?.HeldWeapon;
        if (weapon is null)
        {
            scaledWeapon = null;
            return;
        }

        var multiplier = rangeMultiplierSF?.GetValue() ?? 1f;
        if (!ReferenceEquals(weapon, scaledWeapon))
        {
            scaledWeapon = weapon;
            baseSqrDistance = weapon.attackSqrDistance;
            appliedMultiplier = float.NaN;
        }

        if (multiplier != appliedMultiplier)
        {
            appliedMultiplier = multiplier;

            // The reach is kept squared, so a length multiplier applies twice.
            weapon.attackSqrDistance = baseSqrDistance * multiplier * multiplier;
        }
    }
}
