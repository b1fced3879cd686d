/*
 * Equipping goes through EquipWeapon, which instantiates a template, retires the previous weapon
 * and subscribes to the new one's events; those events then drive the animator, isAiming and the
 * motor. An index reaches it from Start, from changes of the saved value or from EquipNextWeapon.
 * The owner's death only deactivates the weapon, so a revive can switch the same instance back on.
 * Whatever removes a weapon must call Unlisten first, since the handlers are attached to that
 * instance.
 */
using Engine;
using Engine.Animation;
using VelkinKit;

/// <summary>
/// Holds the character's one main weapon, made from the character's weapon templates at the
/// saved index, and turns the weapon's events into animation parameters and into the motor's
/// facing: toward the target while there is one, back to the movement direction when the
/// weapon turns passive.
/// </summary>
public class CharacterAttacker : Component
{
    /// <summary>
    /// Hashed once for reuse; the strings must match the parameter names in the animator
    /// controllers exactly.
    /// </summary>
    public static readonly int HoldingWeaponHash = Animator.StringToHash("Holding Weapon");
    public static readonly int AimingWeaponHash = Animator.StringToHash("Aiming Weapon");
    public static readonly int ShootHash = Animator.StringToHash("Shoot");

    public Animator? animator;
    public Transform? weaponHoldingPoint;
    public ScriptableFloat? heldWeaponIndexSF;

    protected RigidCharacterMotor? motor;
    protected Healthy? healthy;
    protected Weapon? heldWeapon;
    /// <summary>
    /// Empty until SetWeapons is called, and Start then equips nothing. SetWeapons keeps the
    /// caller's list itself, so later edits to that list show here.
    /// </summary>
    protected List<GameObject?> weapons = [];
    protected bool isAiming;
    protected int curWeaponIndex;

    /// <summary>
    /// The delegates are kept in fields because removing a handler needs an equal delegate; a
    /// lambda written again at the -= would not match the one that was added.
    /// </summary>
    private readonly Action<bool> indexChangedHandler;
    private readonly Action deathHandler;
    private readonly Action reviveHandler;
    private readonly Action attackedHandler;
    private readonly Action aggressiveHandler;
    private readonly Action passiveHandler;
    private readonly Action<Enemy?> targetUpdatedHandler;

    public CharacterAttacker()
    {
        indexChangedHandler = _ => OnHeldWeaponIndexChanged();
        deathHandler = OnOwnerDeath;
        reviveHandler = () => ReactivateHeldWeapon(false);
        attackedHandler = OnWeaponAttacked;
        aggressiveHandler = OnWeaponAggressive;
        passiveHandler = OnWeaponPassive;
        targetUpdatedHandler = OnWeaponTargetUpdated;
    }

    /// <summary>Listened to by the player camera; raised by whoever switches the camera's subject.</summary>
    public event Action<GameObject>? OnSwitchTarget;

    public Weapon? HeldWeapon => heldWeapon;

    public bool IsAiming => isAiming;

    public int CurWeaponIndex => curWeaponIndex;

    public IReadOnlyList<GameObject?> Weapons => weapons;

    /// <summary>The character's weapon templates (from the selected character).</summary>
    public void SetWeapons(List<GameObject?> templates) => weapons = templates ?? [];

    public void EquipWeaponWithIndex(int index, bool trivial)
    {
        // An index out of range changes nothing: with 3 weapons, -1 and 3 both leave the held
        // weapon and curWeaponIndex as they were. An empty slot inside the range is different: it
        // moves the index and unequips.
        if (index < 0 || index >= weapons.Count)
        {
            return;
        }

        curWeaponIndex = index;
        var template = weapons[index];
        if (template is null)
        {
            UnequipWeapon();
            return;
        }

        EquipWeapon(template, trivial);
    }

    public void EquipWeapon(GameObject template, bool trivial)
    {
        var copy = Instantiate(template, weaponHoldingPoint ?? Transform);
        var weapon = copy.GetComponent<Weapon>();
        // Checked before the old weapon is touched, so a bad template costs only the copy and the
        // character keeps what it holds.
        if (weapon is null)
        {
            Log.Error("The weapon template '" + template.Name + "' carries no weapon.");
            Destroy(copy);
            return;
        }

        weapon.Activate();
        weapon.OnEquip(trivial);
        // A weapon without a controller of its own leaves the current one in place.
        if (weapon.GetAnimatorController() is { } overrideController && animator is not null)
        {
            animator.RuntimeAnimatorController = overrideController;
        }

        if (heldWeapon.Alive())
        {
            // Detached before OnDisarm, so anything the old weapon raises while being put away no
            // longer reaches the animator or the motor.
            Unlisten(heldWeapon!);
            heldWeapon!.OnDisarm();
            Destroy(heldWeapon.GameObject);
        }
        else
        {
            // Needed only when nothing was held; in a swap the flag is left as it is.
            animator?.SetBool(HoldingWeaponHash, true);
        }

        weapon.SetAnimator(animator);
        weapon.OnAttacked += attackedHandler;
        weapon.OnSwitchedToAggressive += aggressiveHandler;
        weapon.OnSwitchedToPassive += passiveHandler;
        weapon.OnTargetUpdated += targetUpdatedHandler;
        heldWeapon = weapon;
    }

    public void ReactivateHeldWeapon(bool trivial)
    {
        if (!heldWeapon.Alive())
        {
            return;
        }

        heldWeapon!.Activate();
        animator?.SetBool(HoldingWeaponHash, true);
        // Runs the handler for the weapon's present state directly, so the aiming flags agree with
        // it even if activation raises no event.
        if (heldWeapon.IsAggressive())
        {
            OnWeaponAggressive();
        }
        else
        {
            OnWeaponPassive();
        }
    }

    public void UnequipWeapon()
    {
        if (!heldWeapon.Alive())
        {
            heldWeapon = null;
            return;
        }

        // Its shots in flight belong to its pool and would come back to a holder that is gone.
        Unlisten(heldWeapon!);
        heldWeapon!.OnDisarm();
        Destroy(heldWeapon.GameObject);
        animator?.SetBool(HoldingWeaponHash, false);
        heldWeapon = null;
    }

    /// <summary>Tells the camera to look at another subject.</summary>
    public void SwitchTarget(GameObject target) => OnSwitchTarget?.Invoke(target);

    public void EquipNextWeapon()
    {
        // At the last index the number stays put and the same template is equipped again as a new
        // copy. The saved index is not written.
        if (curWeaponIndex < weapons.Count - 1)
        {
            curWeaponIndex++;
        }

        EquipWeaponWithIndex(curWeaponIndex, false);
    }

    protected override void OnEnable()
    {
        if (heldWeaponIndexSF is not null)
        {
            heldWeaponIndexSF.OnChange += indexChangedHandler;
        }
    }

    /// <summary>
    /// Only the saved index is dropped here. The death and revive handlers last from Start to
    /// OnDestroy, so a disabled attacker still answers them.
    /// </summary>
    protected override void OnDisable()
    {
        if (heldWeaponIndexSF is not null)
        {
            heldWeaponIndexSF.OnChange -= indexChangedHandler;
        }
    }

    protected override void Start()
    {
        // LevelManager must already hold the player's parts. Without a motor the facing is left
        // alone, and without a Healthy neither death nor revive is followed.
        motor = LevelManager.PlayerMotor;
        healthy = LevelManager.PlayerHealthy;
        if (healthy is not null)
        {
            healthy.OnDeath += deathHandler;
            healthy.OnRevive += reviveHandler;
        }

        EquipWeaponWithIndex(SavedIndex, true);
    }

    protected override void OnDestroy()
    {
        if (healthy is not null)
        {
            healthy.OnDeath -= deathHandler;
            healthy.OnRevive -= reviveHandler;
        }
    }

    /// <summary>
    /// The cast truncates, so 2.9 selects index 2; with no saved value the first template is used.
    /// </summary>
    private int SavedIndex => heldWeaponIndexSF is null ? 0 : (int)heldWeaponIndexSF.GetValue();

    private void OnHeldWeaponIndexChanged()
    {
        // Equipping activates the new weapon, which would leave a dead character armed.
        if (healthy is not null && healthy.IsDead())
        {
            return;
        }

        EquipWeaponWithIndex(SavedIndex, false);
    }

    private void OnOwnerDeath()
    {
        if (heldWeapon.Alive())
        {
            heldWeapon!.Deactivate();
        }
    }

    private void Unlisten(Weapon weapon)
    {
        weapon.OnAttacked -= attackedHandler;
        weapon.OnSwitchedToAggressive -= aggressiveHandler;
        weapon.OnSwitchedToPassive -= passiveHandler;
        weapon.OnTargetUpdated -= targetUpdatedHandler;
    }

    private void OnWeaponAttacked() => animator?.SetTrigger(ShootHash);

    private void OnWeaponAggressive()
    {
        animator?.SetBool(AimingWeaponHash, true);
        isAiming = true;
    }

    private void OnWeaponPassive()
    {
        animator?.SetBool(AimingWeaponHash, false);
        // The facing is released only here; losing the target does not do it.
        motor?.SetLookType(CharacterMotor.LookType.MovementDirection);
        isAiming = false;
    }

    private void OnWeaponTargetUpdated(Enemy? enemy)
    {
        // A null enemy leaves the motor on its last point until a new target arrives or the weapon
        // turns passive.
        if (enemy is null || motor is null)
        {
            return;
        }

        // Falls back to the enemy's own transform when it has no health or no damage point. The
        // point is handed over before the look type that uses it.
        motor.LookAtFixedPoint(enemy.GetHealthyTarget()?.damageTarget ?? enemy.Transform);
        motor.SetLookType(CharacterMotor.LookType.TargetPoint);
    }
}
