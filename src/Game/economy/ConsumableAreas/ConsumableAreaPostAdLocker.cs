using System.Collections;
using Engine;
using VelkinKit;

/// <summary>Holds an area's payments for a moment after an advert, so a player returning to the game does not pay by accident.</summary>
public sealed class ConsumableAreaPostAdLocker : Component
{
    public float lockingTime = 1f;
    public ConsumableArea? consumableArea;

    private Routine? timedLockEnum;

    public void TimedLock()
    {
        StopRoutine(timedLockEnum);
        timedLockEnum = consumableArea is null ? null : StartRoutine(LockFor());
    }

    public void Lock() => consumableArea?.SetLock(true);

    public void Unlock() => consumableArea?.SetLock(false);

    protected override void OnEnable() => consumableArea ??= GetComponent<ConsumableArea>();

    protected override void OnDisable()
    {
        // The lock routine ends with this object; the area must not stay locked for good.
        if (timedLockEnum is not null)
        {
            timedLockEnum = null;
            Unlock();
        }
    }

    private IEnumerator LockFor()
    {
        consumableArea!.SetLock(true);
        yield return Yielders.GetWaitForSeconds(lockingTime);
        consumableArea.SetLock(false);
        timedLockEnum = null;
    }
}
