using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Physics;
using Game.Tests.Enemies;
using Game.Tests.Player;
using VelkinKit;

namespace Game.Tests.Abilities;

/// <summary>
/// A level's player side (see <see cref="PlayerLevel"/>) on a baked 40 m ground, with a wave
/// handler that spawns nothing by itself and helpers for still-standing enemies and weapons.
/// </summary>
internal sealed class AbilityWorld : IDisposable
{
    public const float Step = 0.02f;

    public AbilityWorld(Action<PlayerLevel>? configure = null)
    {
        Level = new PlayerLevel(Step, configure);
        EnemyFixture.BakeGround();
        var go = new GameObject("Enemies Handler");
        go.SetActive(false);
        Handler = go.AddComponent<EnemiesHandler>();
        Handler.playOnStart = false;
        go.SetActive(true);
        Host.RunFrames(1);
    }

    public PlayerLevel Level { get; }

    public EnemiesHandler Handler { get; }

    public HeadlessHost Host => Level.World.Host;

    public Healthy Player => Level.Healthy;

    public static ScriptableFloat Value(float value) => new() { defaultValue = value, autoSave = false };

    /// <summary>A registered enemy on the enemy layer that stands where it is put unless pushed.</summary>
    public Enemy Enemy(Vector3 at, int health = 100)
    {
        var enemy = EnemyFixture.Make(at, e =>
        {
            e.GameObject.Layer = EnemyTemplate.EnemyLayer;
            e.GetComponent<NavCharacterMotor>()!.movementSpeed = 0f;
            e.GetComponent<HealthyTarget>()!.maxHealth = health;
            e.GetComponent<SphereCollider>()!.radius = 0.4f;
            var skin = new GameObject("skin").AddComponent<Engine.Rendering.MeshRenderer>();
            skin.Transform.SetParent(e.Transform, false);
            e.GetComponent<HealthyTarget>()!.renderers = [skin];
        });
        Handler.RegisterSpawnedUnit(enemy, at, 0, 0);
        Sort();
        return enemy;
    }

    public void Sort()
    {
        Physics.SyncTransforms();
        Handler.SortSpawnedUnitsByDistanceToPlayer();
    }

    /// <summary>A weapon on its own object, tuned before it wakes, started on the next frame.</summary>
    public T Weapon<T>(float level, float cooldown, Action<T>? tune = null)
        where T : SecondaryWeapon, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        var weapon = go.AddComponent<T>();
        weapon.levelSF = Value(level);
        weapon.timerTF = Value(cooldown);
        tune?.Invoke(weapon);
        go.SetActive(true);
        Host.RunFrames(1);
        return weapon;
    }

    /// <summary>The level's real ability rig round the test player, on the game's own data.</summary>
    public SkullSiege.Content.AbilitiesLevelParts.Rig Rig()
    {
        Engine.Resources.Registry = new Engine.Assets.ResourceRegistry(System.IO.Path.Combine(AppContext.BaseDirectory, "assets"));
        VelkinKit.KitAssetTypes.Register(Engine.Resources.Registry);
        SkullSiege.Content.GameScenes.RegisterResources(Engine.Resources.Registry);
        return SkullSiege.Content.AbilitiesLevelParts.Add(Level.Root.GameObject, Handler);
    }

    public void Dispose()
    {
        NavMesh.RemoveAllData();
        Level.Dispose();
    }
}

/// <summary>A bare weapon that counts its steps: activates when its cooldown ends, optionally holding.</summary>
internal sealed class ProbeWeapon : SecondaryWeapon
{
    public int Initialized;
    public int Unlocks;
    public int Activations;
    public bool holds;

    public void EndHold() => Release();

    public void Cancel() => CancelTimer();

    protected override void OnInitialize() => Initialized++;

    protected override void OnUnlock() => Unlocks++;

    protected override void OnActivate()
    {
        Activations++;
        if (holds)
        {
            Hold();
        }
    }

    protected override void OnTimerFinish() => Activate();
}
