using System.Numerics;
using Engine;
using VelkinKit;

/// <summary>One kind of pick-up a spawner keeps coming back: from which pool, how often, and whether the next waits for a pick-up.</summary>
[Serializable]
public sealed class SpawnData
{
    public FloatRange DurationRange = new(10f, 20f);
    public string GlobalPoolId = "";
    public bool NextOnPickup;
    public float Timer;
    public bool SpawnLocked;

    [NonSerialized]
    public float NextAt = -1f;

    [NonSerialized]
    public GameObject? Current;
}

/// <summary>
/// Puts stand-alone pick-ups around itself over time: each entry counts its timer up by the
/// physics step while the spawner is active and, when its drawn duration is up, takes an object
/// from its pool somewhere within <see cref="spawnRadius"/>. An entry with
/// <see cref="SpawnData.NextOnPickup"/> waits until its last object has been taken.
/// </summary>
public sealed class LootSpawner : Component
{
    public bool activeByDefault = true;
    public float spawnRadius = 30f;
    public SpawnData[] spawned = [];
    public bool isActive;

    public void SetActive(bool state) => isActive = state;

    protected override void Start() => isActive = activeByDefault;

    protected override void FixedUpdate()
    {
        if (!isActive)
        {
            return;
        }

        for (var i = 0; i < spawned.Length; i++)
        {
            var entry = spawned[i];
            entry.Timer += Time.FixedDeltaTime;
            if (entry.NextAt < 0f)
            {
                entry.NextAt = entry.DurationRange.GetRandomValue();
            }

            if (entry.NextOnPickup && entry.Current is { } current && current.Alive() && current.ActiveInHierarchy)
            {
                // The next one comes a full duration after this one is taken, not at once.
                entry.SpawnLocked = true;
                entry.Timer = 0f;
                continue;
            }

            entry.SpawnLocked = false;
            if (entry.Timer >= entry.NextAt)
            {
                Spawn(entry);
            }
        }
    }

    private void Spawn(SpawnData entry)
    {
        entry.Timer = 0f;
        entry.NextAt = entry.DurationRange.GetRandomValue();
        if (GlobalPools.Instance?.RequestSceneObjectUnit(entry.GlobalPoolId) is not { } unit)
        {
            return;
        }

        var p = Rand.InsideUnitCircle() * spawnRadius;
        unit.Transform.Position = Transform.Position + new Vector3(p.X, 0f, p.Y);
        entry.Current = unit;
    }
}
