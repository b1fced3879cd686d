using System.Text.Json.Serialization;
using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.UI;
using VelkinKit;

/// <summary>One selectable character: its rig, weapons, loot, sounds, price and unlocked state.</summary>
public class PlayableCharacter : DataAsset
{
    public string characterName = "";

    [JsonIgnore]
    public Sprite? portrait;

    public GameObject? playableRig;
    public GameObject? introGO;
    public GameObject? characterSelectionGO;

    /// <summary>The rig whose skeleton the player's animation controller drives.</summary>
    public GameObject? avatar;

    public RuntimeAnimatorController? runtimeAnimatorController;
    public CharacterIntroTimeline? introTimeline;
    public FloatChange? price;
    public ScriptableFloat? unlockedSF;
    public List<GameObject> weaponTemplates = [];

    /// <summary>The weapon loot kinds, chosen by index by the level's loot handler.</summary>
    public DataAsset?[] weaponsLoot = [];

    public SFXClip[] hitSFX = [];
    public SFXClip? deathSFX;

    public string GetName() => characterName;

    public Sprite? GetPortrait() => portrait;

    public GameObject? GetPlayableRig() => playableRig;

    public GameObject? GetIntroGO() => introGO;

    public GameObject? GetCharacterSelectionGO() => characterSelectionGO;

    public GameObject? GetAvatar() => avatar;

    public RuntimeAnimatorController? GetRuntimeAnimatorController() => runtimeAnimatorController;

    public CharacterIntroTimeline? GetIntroTimeLine() => introTimeline;

    public FloatChange? GetPrice() => price;

    public List<GameObject> GetWeaponTemplates() => weaponTemplates;

    public SFXClip? GetDeathSFX() => deathSFX;

    /// <summary>A pain sound picked at random; none when there are none.</summary>
    public SFXClip? GetRandomHitSFX() => hitSFX.Length == 0 ? null : hitSFX[Rand.Range(0, hitSFX.Length)];

    /// <summary>The weapon loot at the index; none (with a warning) outside the list.</summary>
    public DataAsset? GetWeaponLoot(int index)
    {
        if (index < 0 || index >= weaponsLoot.Length)
        {
            Log.Warning($"{this}: no weapon loot at index {index} (it has {weaponsLoot.Length}).");
            return null;
        }

        return weaponsLoot[index];
    }

    public bool IsUnlocked() => unlockedSF is not null && MathUtil.RoundToInt(unlockedSF.GetValue()) > 0;

    public void SetUnlockedState(bool unlocked) => unlockedSF?.Set(unlocked ? 1f : 0f, false);
}
