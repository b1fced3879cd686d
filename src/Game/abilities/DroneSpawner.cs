/*
 * Launches drones from a hatch, counts them and carries their batteries over between sessions.
 * Awake readies the pool and reloads saved drones through Spawn, which starts two routines, one
 * pushing the drone out and one moving the doors. When Deploy ends, the drone enters activeDrones,
 * the list that wave changes and Save work on. Its OnDeath starts Sink, which after the fall
 * returns it to the pool and takes it off the list and the counter. waveActie decides whether a
 * newly deployed drone starts draining.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Audio;
using VelkinKit;

/// <summary>
/// Selects the branch OpenDoors runs: doors that swing about X, or doors that shrink to nothing
/// along Y.
/// </summary>
public enum DroneHatchAnimationType
{
    Rotation = 0,
    Scale = 1,
}

/// <summary>
/// Picks the drone's own forward or up axis as the way Deploy pushes it out.
/// </summary>
public enum DroneSpawnDirection
{
    Horizontal = 0,
    Vertical = 1,
}

/// <summary>
/// A hatch in the level that launches drones. The batteries of the deployed drones are kept in
/// the preferences store, so the drones come back after a restart.
/// </summary>
public sealed class DroneSpawner : ResettableComponent
{
    public const string DefaultBatteryKey = "Drones_b";
    public const float DeployDuration = 0.75f;
    public const float DeployDistance = 2f;
    public const float DoorOpenDuration = 0.75f;
    public const float DoorCloseDuration = 0.5f;
    public const float DoorAngle = 120f;
    public const float SinkDelay = 3f;
    public const float SinkDuration = 1f;
    public const float SinkDepth = -2f;

    public DroneHatchAnimationType hatchAnimationType = DroneHatchAnimationType.Rotation;
    public DroneSpawnDirection droneSpawnDirection = DroneSpawnDirection.Horizontal;

    /// <summary>Drones alive or still falling.</summary>
    public ScriptableFloat? drones;
    public DynamicPool<Drone> pool = new();
    public Transform? spawnPoint;
    public Transform? doorUp;
    public Transform? doorDown;
    public Vector3[] offsets = [Vector3.Zero];
    public AudioClip?[] droneSpawnSFXs = [];

    private int curOffsetIndex;
    /// <summary>
    /// Holds a drone from the end of Deploy to the end of Sink: one still leaving the hatch is
    /// missing, one that is falling is still in.
    /// </summary>
    private readonly List<Drone> activeDrones = [];
    private bool waveActie;
    private Routine? openingDoorEnum;
    private string prefs_dronesBattery = DefaultBatteryKey;
    /// <summary>
    /// Set when the level is completed or replayed. Nothing in this class clears it, so Save does
    /// nothing from then on.
    /// </summary>
    private bool dontSave;
    private Action<Drone>? droneDeathListener;
    private Action? stopSaving;
    private readonly System.Text.StringBuilder saveText = new();

    public event Action? OnDroneSpawned;

    public IReadOnlyList<Drone> ActiveDrones => activeDrones;

    public bool IsWaveActive => waveActie;

    public string BatteryKey => prefs_dronesBattery;

    public void Spawn() => Spawn(1f);

    /// <summary>
    /// Launches one drone with the given charge. If the pool gives none, the call ends with no
    /// count, sound or event.
    /// </summary>
    public void Spawn(float batteryLife)
    {
        var drone = pool.RequestUnit();
        if (drone is null)
        {
            return;
        }

        drone.Initialize(batteryLife);
        var at = spawnPoint ?? Transform;
        drone.Transform.SetPositionAndRotation(at.Position, at.Rotation);
        drone.SetDeployingState(true);
        if (offsets.Length > 0)
        {
            drone.SetOffsetRange(offsets[curOffsetIndex]);
            // Goes round the offsets: with three of them the drones get 0, 1, 2 and then 0 again.
            curOffsetIndex = (curOffsetIndex + 1) % offsets.Length;
        }

        drones?.Add(1f);
        StartRoutine(Deploy(drone));
        StopRoutine(openingDoorEnum);
        openingDoorEnum = StartRoutine(OpenDoors());
        for (var i = 0; i < droneSpawnSFXs.Length; i++)
        {
            if (droneSpawnSFXs[i] is { } clip)
            {
                SFXPlayer.Play(clip, 1f, 1f, 0f, 0f, false);
            }
        }

        droneDeathListener ??= OnDroneDeath;
        // Removing first keeps the handler single, even on a reused drone; a double one would
        // start Sink twice for one death.
        drone.OnDeath -= droneDeathListener;
        drone.OnDeath += droneDeathListener;
        OnDroneSpawned?.Invoke();
    }

    /// <summary>
    /// Lets the deployed drones drain. One still in Deploy is not in the list and gets its state
    /// from waveActie when it finishes.
    /// </summary>
    public void OnWaveStarted(int wave)
    {
        waveActie = true;
        for (var i = 0; i < activeDrones.Count; i++)
        {
            activeDrones[i].ChangeDrainingHoldState(false);
        }
    }

    public void OnWaveCompleted(int wave)
    {
        waveActie = false;
        for (var i = 0; i < activeDrones.Count; i++)
        {
            activeDrones[i].ChangeDrainingHoldState(true);
        }
    }

    /// <summary>
    /// Writes the batteries of the deployed drones. A drone that has already died is left out: it
    /// would come back with an empty battery only to fall again.
    /// </summary>
    public void Save()
    {
        if (dontSave)
        {
            return;
        }

        saveText.Clear();
        for (var i = 0; i < activeDrones.Count; i++)
        {
            var drone = activeDrones[i];
            if (!drone.IsDroneAlive || drone.BatteryLife <= 0f)
            {
                continue;
            }

            if (saveText.Length > 0)
            {
                saveText.Append(',');
            }

            // The invariant culture writes a point for the decimals, so a charge cannot be split
            // by the comma between entries: 0.5 and 0.25 become "0.5,0.25".
            saveText.Append(drone.BatteryLife.ToString("R", CultureInfo.InvariantCulture));
        }

        if (saveText.Length == 0)
        {
            // With no charge to keep, the key is removed, so that old drones do not come back at
            // the next Load.
            Prefs.DeleteKey(prefs_dronesBattery);
            return;
        }

        Prefs.SetString(prefs_dronesBattery, saveText.ToString());
    }

    /// <summary>Spawns the saved drones again; parts that are not positive numbers are skipped.</summary>
    public void Load()
    {
        var saved = Prefs.GetString(prefs_dronesBattery, "");
        // Spawn adds 1 for each drone, so the count has to start from 0.
        drones?.Set(0f);
        var parts = saved.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        for (var i = 0; i < parts.Length; i++)
        {
            if (float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var battery) && battery > 0f && float.IsFinite(battery))
            {
                // Caps the charge at full: "0.5,abc,-1,2" yields two drones, with 0.5 and 1.
                Spawn(MathF.Min(1f, battery));
            }
        }
    }

    public void Clear() => Prefs.DeleteKey(prefs_dronesBattery);

    public override void OnDataReset() => Clear();

    protected override void Awake()
    {
        pool.Initialize();
        Load();
    }

    protected override void OnEnable()
    {
        stopSaving ??= () => dontSave = true;
        ProgressManager.OnLevelCompleted += stopSaving;
        ProgressManager.OnLevelReplayed += stopSaving;
    }

    protected override void OnDisable()
    {
        ProgressManager.OnLevelCompleted -= stopSaving;
        ProgressManager.OnLevelReplayed -= stopSaving;
        openingDoorEnum = null;
    }

    /// <summary>
    /// Losing focus may be the last chance to save before the game is closed, and batteries may
    /// have drained since the last Save.
    /// </summary>
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            Save();
        }
    }

    private void OnDroneDeath(Drone drone)
    {
        drone.OnDeath -= droneDeathListener;
        StartRoutine(Sink(drone));
    }

    /// <summary>
    /// Moves the drone 2 units in 0.75 seconds, then hands over to its own loops. It joins the list
    /// before Save, which would otherwise miss it.
    /// </summary>
    private IEnumerator Deploy(Drone drone)
    {
        var from = drone.Transform.Position;
        var axis = droneSpawnDirection == DroneSpawnDirection.Horizontal ? drone.Transform.Forward : drone.Transform.Up;
        var to = from + (axis * DeployDistance);
        var start = Time.GameTime;
        while (Time.GameTime - start < DeployDuration)
        {
            drone.Transform.Position = Vector3.Lerp(from, to, (Time.GameTime - start) / DeployDuration);
            yield return null;
        }

        drone.Transform.Position = to;
        drone.SetDeployingState(false);
        drone.ChangeDrainingHoldState(!waveActie);
        activeDrones.Add(drone);
        Save();
    }

    /// <summary>
    /// Leaves 3 seconds for the fall, then slides the drone down for 1 second and gives it back, so
    /// the counter drops about 4 seconds after the death.
    /// </summary>
    private IEnumerator Sink(Drone drone)
    {
        yield return new WaitForSeconds(SinkDelay);
        if (drone.Body() is { } body)
        {
            // Physics must let go of the body, or it would work against the positions set below.
            body.isKinematic = true;
        }

        var origin = drone.Transform.Position;
        // SinkDepth is a fixed height, not a distance: a drone at Y 0.5 goes down 2.5 units to -2.
        var bottom = origin with { Y = SinkDepth };
        var start = Time.GameTime;
        while (Time.GameTime - start < SinkDuration)
        {
            drone.Transform.Position = Vector3.Lerp(origin, bottom, (Time.GameTime - start) / SinkDuration);
            yield return null;
        }

        pool.ReleaseUnit(drone);
        activeDrones.Remove(drone);
        drones?.Deduct(1f);
    }

    private IEnumerator OpenDoors()
    {
        if (doorUp is null || doorDown is null)
        {
            openingDoorEnum = null;
            yield break;
        }

        if (hatchAnimationType == DroneHatchAnimationType.Rotation)
        {
            var upFrom = doorUp.LocalRotation;
            var downFrom = doorDown.LocalRotation;
            var upOpen = upFrom * QuaternionUtil.AngleAxis(DoorAngle, Vector3.UnitX);
            var downOpen = downFrom * QuaternionUtil.AngleAxis(-DoorAngle, Vector3.UnitX);
            var start = Time.GameTime;
            while (Time.GameTime - start < DoorOpenDuration)
            {
                var t = MotionEquations.EaseOutElastic((Time.GameTime - start) / DoorOpenDuration, 0.3f);
                // The elastic curve goes past 1 before it settles, and the unclamped slerp lets
                // the doors swing beyond 120 degrees and back.
                doorUp.LocalRotation = QuaternionUtil.SlerpUnclamped(upFrom, upOpen, t);
                doorDown.LocalRotation = QuaternionUtil.SlerpUnclamped(downFrom, downOpen, t);
                yield return null;
            }

            start = Time.GameTime;
            while (Time.GameTime - start < DoorCloseDuration)
            {
                var t = MotionEquations.EaseIn((Time.GameTime - start) / DoorCloseDuration, 2);
                doorUp.LocalRotation = QuaternionUtil.SlerpUnclamped(upOpen, upFrom, t);
                doorDown.LocalRotation = QuaternionUtil.SlerpUnclamped(downOpen, downFrom, t);
                yield return null;
            }

            doorUp.LocalRotation = upFrom;
            doorDown.LocalRotation = downFrom;
        }
        else
        {
            var full = doorUp.LocalScale;
            var shut = full with { Y = 0f };
            var start = Time.GameTime;
            while (Time.GameTime - start < DoorOpenDuration)
            {
                // Clamped, unlike the rotation: a t of 1.1 would give a Y scale of -0.1 times the
                // full height and turn the door inside out.
                var t = MathUtil.Clamp01(MotionEquations.EaseOutElastic((Time.GameTime - start) / DoorOpenDuration, 0.3f));
                doorUp.LocalScale = doorDown.LocalScale = Vector3.Lerp(full, shut, t);
                yield return null;
            }

            start = Time.GameTime;
            while (Time.GameTime - start < DoorCloseDuration)
            {
                var t = MathUtil.Clamp01(MotionEquations.EaseIn((Time.GameTime - start) / DoorCloseDuration, 2));
                doorUp.LocalScale = doorDown.LocalScale = Vector3.Lerp(shut, full, t);
                yield return null;
            }

            doorUp.LocalScale = doorDown.LocalScale = full;
        }

        openingDoorEnum = null;
    }
}
