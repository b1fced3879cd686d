using System.Numerics;
using Engine;

/// <summary>The place on the player's back where the launcher arm is mounted.</summary>
public sealed class LauncherArmSocket : Component
{
    public GameObject? currArm;

    public event Action? onArmMounted;

    public event Action? onArmEjected;

    public bool HasArm() => currArm is not null && currArm.IsAlive;

    public void MountArm(GameObject arm)
    {
        currArm = arm;
        arm.Transform.SetParent(Transform, worldPositionStays: false);
        arm.Transform.LocalPosition = Vector3.Zero;
        arm.Transform.LocalRotation = Quaternion.Identity;
        arm.SetActive(true);
        onArmMounted?.Invoke();
    }

    /// <summary>Takes the mounted arm off (hidden and unparented) and hands it back.</summary>
    public GameObject? EjectCurrArm()
    {
        var arm = currArm;
        currArm = null;
        if (arm is not null && arm.IsAlive)
        {
            arm.SetActive(false);
            arm.Transform.SetParent(null, worldPositionStays: true);
            onArmEjected?.Invoke();
        }

        return arm;
    }
}
