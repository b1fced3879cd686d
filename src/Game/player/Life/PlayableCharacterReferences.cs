using Engine;

/// <summary>Marks a character rig: where it holds weapons, where it is aimed at, how fast its walk plays.</summary>
public class PlayableCharacterReferences : Component
{
    public Transform? weaponHoldingPoint;
    public Transform? damagePoint;
    public float movementSpeedAnimationMultiplier = 1f;

    public Transform? GetWeaponHoldingPoint() => weaponHoldingPoint;

    public Transform? GetDamagePoint() => damagePoint;

    public float GetMovementSpeedAnimationMultiplier() => movementSpeedAnimationMultiplier;
}
