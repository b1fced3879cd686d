/// <summary>An event about one enemy (its death, for example).</summary>
public delegate void EnemyEvent(Enemy enemy);
