using Engine;
using VelkinKit;

/// <summary>
/// Ties a consumable area to what it sells. An area works from its own level 1, a weapon is owned
/// from level 1 too, so the weapon's level follows the area's less one: the first purchase (area
/// level 2) unlocks the weapon, later ones raise it, and the area's data reset (back to 1) leaves
/// the weapon unowned for the next level. An area that sells drones launches one per purchase.
/// </summary>
public sealed class AreaAbilityLink : Component
{
    public ConsumableArea? area;
    public SecondaryWeapon? weapon;
    public DroneSpawner? droneSpawner;

    private ConsumableArea? listened;
    private ScriptableFloat? listenedLevel;
    private Action? purchased;
    private Action<bool>? levelChanged;

    protected override void OnEnable()
    {
        listened = area;
        if (listened is null)
        {
            return;
        }

        purchased ??= OnPurchased;
        levelChanged ??= _ => SyncWeaponLevel();
        listened.OnConsumableAreaCompleted += purchased;
        listenedLevel = listened.level;
        if (listenedLevel is not null)
        {
            listenedLevel.OnChange += levelChanged;
        }
    }

    protected override void OnDisable()
    {
        if (listened is not null)
        {
            listened.OnConsumableAreaCompleted -= purchased;
            listened = null;
        }

        if (listenedLevel is not null)
        {
            listenedLevel.OnChange -= levelChanged;
            listenedLevel = null;
        }
    }

    // Both levels are saved; a weapon that is out of step with its area (an older save) follows it.
    protected override void Start() => SyncWeaponLevel();

    private void OnPurchased() => droneSpawner?.Spawn();

    private void SyncWeaponLevel()
    {
        if (area is null || weapon?.levelSF is not { } levelSF)
        {
            return;
        }

        var bought = Math.Max(0, area.Level - 1);
        if (levelSF.GetValue() != bought)
        {
            levelSF.Set(bought);
        }
    }
}
