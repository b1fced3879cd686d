/*
 * Splits a flight between a routine and the physics step. Fly runs the stages in order, changes
 * the player's physics and controls, and sets one stage flag at a time. FixedUpdate moves the
 * player by that flag and clears it when a rise or landing is over, which is what Fly waits for.
 * Both work from startPos and the motion times, so these must be written before the flag is set.
 * TouchDown undoes the changes made at take-off and releases the weapon.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Physics;
using VelkinKit;

/// <summary>
/// Lifts the player, lets him hover and steer at a higher speed, then lands him a little ahead
/// and knocks the enemies round the landing point back.
/// </summary>
public sealed class Jetpack : SecondaryWeapon
{
    /// <summary>The landing point is looked for on navigation area 3 only.</summary>
    public const int LandingAreaMask = 8;
    public const float LandingSearchRadius = 25f;
    public const float HoverLootRadius = 1.5f;
    public const float TouchDownPushPower = 2.5f;
    public const float TouchDownPushDuration = 0.2f;

    public float movementSpeedMultiplier = 2f;
    public ScriptableFloat? hoveringDurationSF;
    public float risingUpDuration = 0.5f;
    public float landingDuration = 0.5f;
    public float landingOffset = 2f;
    /// <summary>
    /// A squared distance, so 9 means 3 units.
    /// </summary>
    public float pushBackDetectionRangeSqr = 9f;
    public GameObject? jetpackGO;
    public GameObject? landVFX;
    public EasingType risingUpEasingType = new(MotionType.EaseOut, new EasingEquationsParameters(new EaseInOutParameters(2)));
    public EasingType landingEasingType = new(MotionType.EaseIn, new EasingEquationsParameters(new EaseInOutParameters(2)));
    public float floatingMotionNoiseSpeed = 1f;
    /// <summary>
    /// Shifts the place where the noise is read, so two different seeds hover out of step.
    /// </summary>
    public float floatingMotionSeed;
    public FloatRange floatingYRange = new(2.6f, 3.4f);

    private Vector3 startPos;
    private float altitude;
    private float motionStartTime;
    /// <summary>
    /// Despite the name, this is the game time at which the motion ends, not the time left.
    /// </summary>
    private float motionRemainingTime;
    private bool isRisingUp;
    private bool isHovering;
    private bool isLanding;
    private global::Player? player;
    private PlayerMotor? playerMotor;
    private Vector3 landPos;

    /// <summary>
    /// From here on the fields hold what was in force before the flight and is put back, or fallen
    /// back on, at landing.
    /// </summary>
    private bool gravityBefore;
    private float takeOffHeight;
    private SphereCollider? lootCollider;
    private float lootRadiusBefore;
    private Func<bool>? riseOver;
    private Func<bool>? landingOver;

    public bool IsRisingUp => isRisingUp;

    public bool IsHovering => isHovering;

    public bool IsLanding => isLanding;

    /// <summary>
    /// False for a moment between the end of the rise and Fly starting the hover, because the flag
    /// is cleared in the physics step and the next one is set when the routine resumes.
    /// </summary>
    public bool IsFlying => isRisingUp || isHovering || isLanding;

    public float Altitude => altitude;

    public Vector3 LandPosition => landPos;

    protected override void Awake()
    {
        base.Awake();
        jetpackGO?.SetActive(false);
    }

    protected override void OnInitialize()
    {
        // Halfway through the hover range, which is 3 for the default 2.6 to 3.4, so the rise ends
        // in the middle of the floating motion.
        altitude = floatingYRange.Evaluate(0.5f);
        player = playerHealthy?.GetComponent<global::Player>();
        playerMotor = LevelManager.PlayerMotor;
        // Falls back to the health component's transform, so the pack and the landing effect can
        // be attached without a motor.
        var anchor = playerMotor is not null ? playerMotor.Transform : playerHealthy?.Transform;
        if (anchor is null)
        {
            return;
        }

        foreach (var part in (ReadOnlySpan<GameObject?>)[landVFX, jetpackGO])
        {
            if (part is not null)
            {
                part.Transform.SetParent(anchor, worldPositionStays: false);
                part.Transform.LocalPosition = Vector3.Zero;
            }
        }
    }

    protected override void OnUnlock()
    {
    }

    protected override void OnTimerFinish() => Activate();

    protected override void OnActivate()
    {
        // Answered by Release in TouchDown, or at once in Fly when there is no motor.
        Hold();
        StartRoutine(Fly());
    }

    /// <summary>
    /// Drives the flight. A flight in progress keeps moving even after a lock: the player who dies
    /// (or wins) in the air comes down instead of hanging at flight altitude.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (playerMotor is null || !IsFlying)
        {
            return;
        }

        var t = playerMotor.Transform;
        var now = Time.GameTime;
        if (isRisingUp)
        {
            // Rising and hovering write only the height, which leaves the player free to steer
            // sideways.
            var p = t.Position;
            // Testing the end time first also covers a duration of zero: the motion is over at
            // once and the division below isn't reached.
            if (now < motionRemainingTime)
            {
                var f = risingUpEasingType.Evaluate((now - motionStartTime) / risingUpDuration);
                t.Position = p with { Y = MathUtil.LerpUnclamped(startPos.Y, altitude, f) };
            }
            else
            {
                t.Position = p with { Y = altitude };
                // Clearing the flag is what lets Fly go on to the hover.
                isRisingUp = false;
            }
        }
        else if (isHovering)
        {
            // Reading the noise along its diagonal as time passes gives a target height that
            // drifts smoothly instead of jumping.
            var x = (now * floatingMotionNoiseSpeed) + floatingMotionSeed;
            var target = floatingYRange.Evaluate(PerlinNoise.Sample(x, x));
            var p = t.Position;
            // Moves part of the way to the target at each step. With a step of 0.02 seconds it
            // covers a fifth, so from 3.0 towards 3.4 the height becomes 3.08.
            t.Position = p with { Y = MathUtil.LerpUnclamped(p.Y, target, MathUtil.Clamp01(Time.DeltaTime * 10f)) };
        }
        else if (isLanding)
        {
            if (now < motionRemainingTime)
            {
                var f = MathUtil.Clamp01(landingEasingType.Evaluate((now - motionStartTime) / landingDuration));
                // The whole position is set here, not just the height, so the path to the landing
                // point is fixed.
                t.Position = Vector3.Lerp(startPos, landPos, f);
            }
            else
            {
                t.Position = landPos;
                isLanding = false;
            }
        }
    }

    private IEnumerator Fly()
    {
        var motor = playerMotor;
        if (motor is null)
        {
            // Nothing has been changed yet, so releasing is enough; without it the weapon would
            // stay held.
            Release();
            yield break;
        }

        var body = motor.GetBody();
        var motorAnimator = player?.GetMotorAnimator();

        // Take-off.
        motor.SetMovementSpeedMultiplier(movementSpeedMultiplier);
        if (body is not null)
        {
            // Saved before it is switched off. Gravity would otherwise pull against the height
            // written at each step.
            gravityBefore = body.useGravity;
            body.useGravity = false;
        }

        motorAnimator?.SetHoveringState(true);
        jetpackGO?.SetActive(true);
        startPos = motor.Transform.Position;
        // Kept separately because startPos is overwritten later, while the landing needs the
        // height of the ground left behind.
        takeOffHeight = startPos.Y;
        BeginMotion(risingUpDuration);
        // Set last, since the physics step uses the start position and times as soon as it sees
        // the flag.
        isRisingUp = true;
        riseOver ??= () => !isRisingUp;
        yield return new WaitUntil(riseOver);

        // Hover: the loot collector stays at ground level under the player.
        lootCollider = player?.GetLootCollector()?.GetComponent<SphereCollider>();
        if (lootCollider is not null)
        {
            lootRadiusBefore = lootCollider.radius;
            // Lowered by the flight altitude, so at 3 it sits at -3. It hangs from the flying
            // player and would otherwise stay out of reach of loot on the ground.
            lootCollider.Transform.LocalPosition = new Vector3(0f, -altitude, 0f);
            lootCollider.radius = HoverLootRadius;
        }

        startPos = motor.Transform.Position;
        isHovering = true;
        // Without a duration setting the hover wait is zero and the landing follows directly.
        yield return new WaitForSeconds(hoveringDurationSF is null ? 0f : hoveringDurationSF.GetValue());

        // Landing.
        isHovering = false;
        landPos = FindLandingPoint(motor.Transform);
        // Control is taken away and the speed cleared so that neither works against the fixed path
        // to the landing point.
        motor.SetIsControllable(false);
        if (body is not null)
        {
            body.Velocity = Vector3.Zero;
        }

        startPos = motor.Transform.Position;
        // Restarts the clock used by the rise; startPos was renewed just before, and the flag
        // again comes last.
        BeginMotion(landingDuration);
        isLanding = true;
        landingOver ??= () => !isLanding;
        yield return new WaitUntil(landingOver);

        TouchDown(motor, body, motorAnimator);
    }

    private void TouchDown(PlayerMotor motor, Rigidbody? body, RigidCharacterMotorAnimator? motorAnimator)
    {
        PushBackEnemies(motor.Transform.Position);
        if (body is not null)
        {
            body.useGravity = gravityBefore;
        }

        motor.ResetMovementSpeedMultiplier();
        if (lootCollider is not null)
        {
            // Put back to the local origin and not to a saved position, so the collector has to
            // rest at zero under its parent. Only the radius is remembered.
            lootCollider.Transform.LocalPosition = Vector3.Zero;
            lootCollider.radius = lootRadiusBefore;
            lootCollider = null;
        }

        motorAnimator?.SetHoveringState(false);
        jetpackGO?.SetActive(false);
        if (landVFX is not null)
        {
            // Switching the effect off and on again makes it start anew if it is still active from
            // the last landing.
            if (landVFX.ActiveSelf)
            {
                landVFX.SetActive(false);
            }

            landVFX.SetActive(true);
        }

        // A player who died in the air stays without control.
        var dead = playerHealthy is not null && playerHealthy.IsDead();
        motor.SetIsControllable(!dead);
        // Comes last, so a new cycle can't begin before the player's state has been restored.
        Release();
    }

    /// <summary>
    /// Enemies round the landing point, from the nearest, measured now: the registry's distances
    /// were taken while the player was in the air and would leave out those right under him.
    /// </summary>
    private void PushBackEnemies(Vector3 at)
    {
        var units = EnemiesHandler.SpawnedUnits;
        for (var i = 0; i < units.Count; i++)
        {
            var enemy = units[i];
            var p = enemy.Transform.Position;
            // Height is ignored. An enemy 2 and 2 units away gives 8 and is pushed; one 3 and 1
            // away gives 10 and is out of range.
            var d = new Vector2(p.X - at.X, p.Z - at.Z).LengthSquared();
            // Ending the loop here, instead of skipping one enemy, relies on the list running from
            // nearest to farthest.
            if (d > pushBackDetectionRangeSqr)
            {
                break;
            }

            var health = enemy.GetHealthyTarget();
            // Only enemies known to be dead are passed over; one without a health component is
            // still pushed.
            if (health is not null && health.IsDead())
            {
                continue;
            }

            enemy.GetMotor()?.PushBack(at, TouchDownPushPower, TouchDownPushDuration, true);
        }
    }

    /// <summary>
    /// The nearest point of navigation area 3 round the spot ahead of the player. Without one it
    /// takes any walkable ground, and failing that comes straight down where the player is.
    /// </summary>
    private Vector3 FindLandingPoint(Transform t)
    {
        var forward = t.Forward;
        forward.Y = 0f;
        // A player facing straight up or down has no level direction. The result is then zero, and
        // the search centres right below him.
        forward = VectorUtil.NormalizedOrZero(forward);
        var spot = t.Position + (forward * landingOffset);
        // The search starts at take-off height, so its radius is measured from near the ground and
        // not from the air.
        spot.Y = takeOffHeight;
        // The second search runs only if the first finds nothing, and both write the same hit.
        if (NavMesh.SamplePosition(spot, out var hit, LandingSearchRadius, LandingAreaMask)
            || NavMesh.SamplePosition(spot, out hit, LandingSearchRadius, NavMesh.AllAreas))
        {
            return hit.Position;
        }

        var p = t.Position;
        return p with { Y = takeOffHeight };
    }

    private void BeginMotion(float duration)
    {
        motionStartTime = Time.GameTime;
        // Stored as an end time: a motion of 0.5 seconds begun at 10 ends at 10.5.
        motionRemainingTime = motionStartTime + duration;
    }
}
