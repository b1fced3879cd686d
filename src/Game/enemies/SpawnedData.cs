public partial class EnemiesHandler
{
    /// <summary>How many enemies of one pool a burst or a generated wave brings.</summary>
    [Serializable]
    public class SpawnedData
    {
        public int PoolIndex;
        public int Qty;

        public SpawnedData()
        {
        }

        public SpawnedData(int poolIndex, int qty)
        {
            PoolIndex = poolIndex;
            Qty = qty;
        }
    }

    /// <summary>Where a registered enemy came from: its pool and the burst of its wave (0 for generated enemies).</summary>
    public readonly record struct UnitPosData(int PoolIndex, int BurstIndex);
}
