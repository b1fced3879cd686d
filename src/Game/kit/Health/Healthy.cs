using System.Globalization;
using Engine;
using Engine.Effects;

namespace VelkinKit;

/// <summary>
/// Whole-number health: takes hits less its defense, heals up to its maximum, dies at zero, can
/// be immune for a while and revived to full. Optionally keeps its health in the preferences
/// store, per level, so it survives leaving and reloading the level.
/// </summary>
public class Healthy : ResettableComponent
{
    public const string SavedKeySuffix = "_health";

    public int maxHealth = 100;
    public int defense;
    public bool changeLayerOnDeath = true;
    public Healthbar? healthbar;
    public SFXClip? hitAudio;
    public SFXClip? deathAudio;
    public string id = "";
    public bool tieWithLevel = true;
    public Transform? damageTarget;
    public ParticleSystem? immunityPS;

    protected bool dead;
    protected int curHealth;
    protected int originLayer;
    protected bool immuneToDamage;
    protected bool deadByPlayer;
    private string? savedKey;
    private int savedKeyLevel;
    private string? savedKeyId;

    public event Action<float>? OnHit;

    public event Action<int>? OnHeal;

    public event Action? OnDeath;

    public event Action? OnDeathAnimation;

    public event Action? OnImmediateDeathAnimation;

    public event Action? OnRevive;

    /// <summary>The preferences key of the saved health, e.g. "3_base_health".</summary>
    public string SavedHealthKey
    {
        get
        {
            // Built again only when what it is made of changed: the player's health is saved at
            // every hit, and a crowd hits often.
            var level = tieWithLevel ? ProgressManager.OpenedLevelNumber : -1;
            if (savedKey is null || level != savedKeyLevel || !ReferenceEquals(id, savedKeyId))
            {
                savedKey = (tieWithLevel ? level.ToString(CultureInfo.InvariantCulture) + "_" : "") + id + SavedKeySuffix;
                savedKeyLevel = level;
                savedKeyId = id;
            }

            return savedKey;
        }
    }

    private bool Saves => !string.IsNullOrWhiteSpace(id);

    public void TakeDamage(int damage, bool hitByPlayer)
    {
        if (dead || immuneToDamage)
        {
            return;
        }

        // A hit weaker than the defense does nothing rather than heal.
        var effective = Math.Max(0, damage - defense);
        curHealth = Math.Max(0, curHealth - effective);
        Save();
        healthbar?.Damage(effective);
        GotHit(effective);
        OnHit?.Invoke(effective);
        if (curHealth == 0)
        {
            if (hitByPlayer)
            {
                deadByPlayer = true;
            }

            Die(false);
        }
    }

    public void Heal(int healingAmount)
    {
        var added = curHealth + healingAmount <= maxHealth ? healingAmount : maxHealth - curHealth;
        curHealth += added;
        Save();
        OnHeal?.Invoke(added);
    }

    public virtual void Revive()
    {
        Reset();
        if (changeLayerOnDeath)
        {
            GameObject.Layer = originLayer;
        }

        OnRevive?.Invoke();
    }

    public void Respawn() => Revive();

    public void Reset()
    {
        dead = false;
        deadByPlayer = false;
        curHealth = maxHealth;
        Save();
        healthbar?.Heal(maxHealth, false);
    }

    public override void OnDataReset() => Reset();

    public void ClearSavedData()
    {
        if (Saves)
        {
            Prefs.SetInt(SavedHealthKey, maxHealth);
        }
    }

    public void SetImmuneToDamage(bool isImmune) => immuneToDamage = isImmune;

    /// <summary>Immune for a while with the immunity effect shown; overlapping calls are not merged.</summary>
    public void BecomeImmuneToDamage(float duration)
    {
        CompactRoutines.StartCompactRoutine(this, 0f, duration, null, () =>
        {
            if (immunityPS is not null)
            {
                immunityPS.GameObject.SetActive(true);
                immunityPS.Play();
            }

            immuneToDamage = true;
        }, () =>
        {
            immuneToDamage = false;
            immunityPS?.Stop();
        });
    }

    public float GetCurHealth() => curHealth;

    public float GetCurHealthNormalized() => maxHealth == 0 ? 0f : (float)curHealth / maxHealth;

    public int MaxHealth => maxHealth;

    public bool IsDead() => dead;

    public bool IsImmuneToDamage() => immuneToDamage;

    public bool IsDeadByPlayer() => deadByPlayer;

    public string GetId() => id;

    protected override void Start()
    {
        // The layer is recorded before a start-up death moves the object to layer 0, so a revive
        // returns it to its real layer.
        originLayer = GameObject.Layer;
        curHealth = Saves && Prefs.HasKey(SavedHealthKey) ? Prefs.GetInt(SavedHealthKey) : maxHealth;
        if (curHealth == 0)
        {
            Die(true);
        }

        if (healthbar is not null)
        {
            if (dead)
            {
                healthbar.GameObject.SetActive(false);
            }
            else
            {
                healthbar.Initialize(this, maxHealth, curHealth);
            }
        }
    }

    protected virtual void GotHit(int damage)
    {
        if (curHealth > 0 && hitAudio?.GetClip() is not null)
        {
            SFXPlayer.Play(hitAudio);
        }
    }

    protected virtual void Die(bool trivial)
    {
        dead = true;
        if (changeLayerOnDeath)
        {
            GameObject.Layer = 0;
        }

        if (trivial)
        {
            OnImmediateDeathAnimation?.Invoke();
            return;
        }

        if (deathAudio?.GetClip() is not null)
        {
            SFXPlayer.Play(deathAudio);
        }

        OnDeath?.Invoke();
        OnDeathAnimation?.Invoke();
    }

    private void Save()
    {
        if (Saves)
        {
            Prefs.SetInt(SavedHealthKey, curHealth);
        }
    }
}
