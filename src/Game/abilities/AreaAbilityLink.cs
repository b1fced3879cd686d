using Engine;

/// <summary>
/// Ties a consumable area to what it sells. An area works from its own level 1, a weapon is owned
/// from level 1 too, so the weapon's level follows the area's less one: the first purchase (area
/// level 2) unlocks the weapon, later ones raise it. An area that sells drones launches one per
/// purchase instead.
/// </summary>
public sealed class AreaAbilityLink : Component
{
    public ConsumableArea? area;
    public SecondaryWeapon? weapon;
    public DroneSpawner? droneSpawner;

    private ConsumableArea? listened;
    private Action? purchased;

    protected override void OnEnable()
    {
        listened = area;
        if (listened is null)
        {
            return;
        }

        purchased ??= OnPurchased;
        listened.OnConsumableAreaCompleted += purchased;
    }

    protected override void OnDisable()
    {
        if (listened is not null)
        {
            listened.OnConsumableAreaCompleted -= purchased;
            listened = null;
        }
    }

    protected override void Start()
    {
        // Levels bought in an earlier session are both saved; bring a weapon that lags behind level with its area.
        SyncWeaponLevel(false);
    }

    private void OnPurchased()
    {
        SyncWeaponLevel(true);
        droneSpawner?.Spawn();
    }

    private void SyncWeaponLevel(bool purchase)
    {
        if (area is null || weapon?.levelSF is not { } levelSF)
        {
            return;
        }

        var bought = Math.Max(0, area.Level - 1);
        if (purchase || levelSF.GetValue() < bought)
        {
            levelSF.Set(bought);
        }
    }
}
