/// <summary>A row of the weapon-loot table: the point in the waves (wave number and percentage killed) that unlocks a weapon pick-up.</summary>
[Serializable]
public sealed class WaveLoot
{
    public int waveNumber = 1;
    public int wavePercentage;
    public int lootIndex;

    public WaveLoot()
    {
    }

    public WaveLoot(int waveNumber, int wavePercentage, int lootIndex)
    {
        this.waveNumber = waveNumber;
        this.wavePercentage = wavePercentage;
        this.lootIndex = lootIndex;
    }
}
