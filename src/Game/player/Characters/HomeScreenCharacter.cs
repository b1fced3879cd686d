using Engine;
using Engine.Animation;
using VelkinKit;

/// <summary>A character shown on the home screen: now and then one of its special moves, and its entrance when it appears.</summary>
public class HomeScreenCharacter : Component
{
    public static readonly int SpecialMoveHash = Animator.StringToHash("SpecialMove");
    public static readonly int SpecialMoveIndexHash = Animator.StringToHash("SpecialMoveIndex");
    public static readonly int SpawnHash = Animator.StringToHash("Spawn");

    public Animator? animator;
    public int specialMovesCount = 1;

    /// <summary>Seconds between special moves.</summary>
    public FloatRange durationBetweenSpecialMoves = new(6f, 10f);

    public float nextSpecialMoveTime;

    public void PlaySpawnAnimation() => animator?.SetTrigger(SpawnHash);

    protected override void Start() => nextSpecialMoveTime = Time.GameTime + durationBetweenSpecialMoves.GetRandomValue();

    protected override void Update()
    {
        if (specialMovesCount <= 0 || Time.GameTime <= nextSpecialMoveTime)
        {
            return;
        }

        animator?.SetInteger(SpecialMoveIndexHash, Rand.Range(0, specialMovesCount));
        animator?.SetTrigger(SpecialMoveHash);
        nextSpecialMoveTime = Time.GameTime + durationBetweenSpecialMoves.GetRandomValue();
    }
}
