using Engine;

/// <summary>Loot that can be thrown from a chosen spawn point on demand (the level's loot dropper).</summary>
public interface IAdRewardLoot
{
    void SetCustomSpawner(Transform spawner);

    void DropLoot();
}

/// <summary>A repeating motion that can be played and stopped (the reward text's pulse).</summary>
public interface IAdRewardMotion
{
    void Play();

    void Stop();
}

/// <summary>An object that shows and hides with an animation or at once (the reward text's pop).</summary>
public interface IAdRewardShowHide
{
    void Show(bool immediate);

    void Hide(bool immediate);
}
