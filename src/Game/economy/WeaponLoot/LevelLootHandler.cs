/*
 * Turns enemy deaths into weapon drops by walking a table of rows in order. Start picks the table
 * by the kind of enemies handler and subscribes OnEnemyDeath, which either skips a row that the
 * held weapon already covers or finds the furthest row passed and calls DropWeapon.
 * OnLootCollected then moves on to the following row and saves it. Two indexes carry the state
 * between these calls: currIndex, the row being worked on, and droppedLootIndex, the row last
 * dropped.
 */
using System.Numerics;
using Engine;
using VelkinKit;

/// <summary>
/// Drops better main weapons as the waves go on: each row of its table is unlocked by a wave
/// and a share of that wave's enemies killed, and the player's kill that passes it drops the
/// selected character's weapon pick-up for that row. The position in the table is saved.
/// </summary>
public class LevelLootHandler : ResettableComponent
{
    public const string SavedIndexKey = "level_progress_loot_index";

    public ISelectedCharacterSource? charactersContainer;
    public ScriptableFloat? heldMainWeaponIndex;
    public DropLootAnimationData? dropLootAnimationData;
    public WaveLoot[] waveModeLoots = [];
    public WaveLoot[] endlessModeLoots = [];
    public SFXClip? lootDropSFX;
    public WaveLoot[] waveLoots = [];
    public bool isListeningToEnemyDeath;
    public GlobalPools? globalPools;
    public int currIndex;
    public EnemiesHandler? enemiesHandle;
    public PlayableCharacter? currCharacter;
    public GameObject? droppedLoot;
    /// <summary>
    /// Stays at -1 while no dropped row awaits its pick-up.
    /// </summary>
    public int droppedLootIndex = -1;

    private EnemyEvent? deathHandler;
    private Action<LootData>? collectedHandler;
    private LootData? listenedLoot;

    protected override void Awake()
    {
        globalPools ??= GlobalPools.Instance;
        currIndex = Prefs.GetInt(SavedIndexKey, 0);
        currCharacter = charactersContainer?.GetSelectedCharacter() ?? currCharacter;
    }

    protected override void Start()
    {
        globalPools ??= GlobalPools.Instance;
        currCharacter ??= charactersContainer?.GetSelectedCharacter();
        enemiesHandle ??= FindObjectOfType<EnemiesHandler>();
        if (enemiesHandle is WavesHandler)
        {
            waveLoots = waveModeLoots;
        }
        else if (enemiesHandle is not null)
        {
            waveLoots = endlessModeLoots;
        }

        // Does nothing if OnEnable has already subscribed, as happens when enemiesHandle was
        // assigned beforehand.
        Listen();
    }

    protected override void OnEnable()
    {
        if (enemiesHandle is not null)
        {
            Listen();
        }
    }

    protected override void OnDisable()
    {
        if (isListeningToEnemyDeath && enemiesHandle is not null)
        {
            enemiesHandle.OnEnemyDeath -= deathHandler;
        }

        isListeningToEnemyDeath = false;
        StopListeningToLoot();
    }

    public override void OnDataReset()
    {
        currIndex = 0;
        Prefs.SetInt(SavedIndexKey, 0);
    }

    /// <summary>Reacts to a counted enemy death: advances past weapons already held, or drops the weapon of the furthest row reached.</summary>
    public void OnEnemyDeath(Enemy enemy)
    {
        var last = waveLoots.Length - 1;
        if (enemiesHandle is null || waveLoots.Length == 0 || droppedLootIndex >= last)
        {
            return;
        }

        var wave = enemiesHandle.CurrentWaveNumber;
        // The cast truncates: a progress of 0.499 gives 49 and does not pass a row asking for 50.
        var percent = (int)(enemiesHandle.GetCurrentWaveProgress() * 100f);
        // With a drop still waiting, the search begins at the row after it, so the same row is not
        // dropped twice.
        var i = droppedLootIndex < 0 ? currIndex : droppedLootIndex + 1;
        var held = heldMainWeaponIndex is null ? 0 : (int)MathUtil.Round(heldMainWeaponIndex.GetValue());
        // A held index of 1 covers row 0: with currIndex 0 and no drop waiting, 1 >= 1 moves on to
        // row 1, and the next death tests 1 >= 2 and goes on to the table. One death advances one
        // row at most.
        if (held >= i + 1)
        {
            if (currIndex < last)
            {
                currIndex++;
                Prefs.SetInt(SavedIndexKey, currIndex);
            }

            return;
        }

        var killedByPlayer = enemy.GetHealthyTarget()?.IsDeadByPlayer() ?? false;
        var reached = -1;
        // Rows must be sorted by wave and percentage, because the scan stops at the first one not
        // passed. At wave 4 and 30 percent, rows (2, 50), (3, 50), (4, 50) reach the second, and
        // the first gets no drop. A death not caused by the player stops the scan at once.
        for (var r = i; r < waveLoots.Length; r++)
        {
            var row = waveLoots[r];
            var passed = row.waveNumber < wave || (row.waveNumber == wave && row.wavePercentage <= percent);
            if (!passed || !killedByPlayer)
            {
                break;
            }

            reached = r;
        }

        if (reached < 0)
        {
            return;
        }

        // Changed in memory without a save; collecting the pick-up is what stores the next row.
        currIndex = reached;
        droppedLootIndex = reached;
        DropWeapon(enemy.Transform);
    }

    private void Listen()
    {
        if (isListeningToEnemyDeath || enemiesHandle is null)
        {
            return;
        }

        deathHandler ??= OnEnemyDeath;
        enemiesHandle.OnEnemyDeath += deathHandler;
        isListeningToEnemyDeath = true;
    }

    private void DropWeapon(Transform at)
    {
        if (globalPools is null || currIndex < 0 || currIndex >= waveLoots.Length)
        {
            return;
        }

        // A newer drop replaces an uncollected one, whose throw is stopped before the unit returns
        // to its pool.
        if (droppedLoot is not null)
        {
            DroppedLootHandler.StopThrow(droppedLoot);
            globalPools.ReleaseLootUnit(droppedLoot);
            droppedLoot = null;
        }

        if (currCharacter?.GetWeaponLoot(waveLoots[currIndex].lootIndex) is not LootData loot)
        {
            return;
        }

        var unit = globalPools.RequestLootUnit(loot.PoolID);
        if (unit is null)
        {
            return;
        }

        var data = dropLootAnimationData;
        unit.Transform.Position = at.Position + new Vector3(0f, data?.SpawnOffsetY ?? 0f, 0f);
        unit.Transform.Rotation = Quaternion.Identity;
        droppedLoot = unit;
        DroppedLootHandler.InitializeLoot(this, unit, loot);
        // The event belongs to the LootData, not to the dropped unit, so the old subscription goes
        // first; otherwise one pick-up could call the handler twice.
        StopListeningToLoot();
        collectedHandler ??= OnLootCollected;
        loot.OnCollected += collectedHandler;
        listenedLoot = loot;
        var record = DroppedLootHandler.GetLootGOData(unit);
        if (record is not null)
        {
            record.droppingLootEnum = StartRoutine(DroppedLootHandler.DroppingLoot(unit, data?.ThrowRadius ?? 1.5f, data?.ThrowForce ?? 5f,
                data?.BouncePower ?? 0.5f, data?.BounceCurve));
        }

        if (lootDropSFX?.GetClip() is not null)
        {
            SFXPlayer.Play(lootDropSFX);
        }
    }

    private void OnLootCollected(LootData loot)
    {
        StopListeningToLoot();

        // The pick-up is on its way into the player and back to its pool: it is no longer ours to release.
        droppedLoot = null;
        // On the last row both indexes stay put, so OnEnemyDeath returns early from then on.
        if (currIndex < waveLoots.Length - 1)
        {
            currIndex++;
            droppedLootIndex = -1;
            Prefs.SetInt(SavedIndexKey, currIndex);
        }
    }

    private void StopListeningToLoot()
    {
        if (listenedLoot is not null && collectedHandler is not null)
        {
            listenedLoot.OnCollected -= collectedHandler;
        }

        listenedLoot = null;
    }
}
