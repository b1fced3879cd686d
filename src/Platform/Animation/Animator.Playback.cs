using System.Numerics;

namespace Engine.Animation;

// The animation pass of one animator: time, events, transitions, pose.
public sealed partial class Animator
{
    private Rendering.CullGroup? cullGroup;

    // Where the view group's answer was last found in the render system's list of groups (see
    // AnimationSystem.ReadGroup): a pass in view reads it there rather than from the group.
    private Rendering.PackedList<Rendering.CullGroup, Rendering.CullGroup.Sphere>? cullList;
    private int cullSlot = -1;

    // The look-at handlers found with the components: read every pass, without fetching the list.
    private int ikHandlerCount;

    // The object's own list of components, which it keeps for its whole life: a pass reads its
    // count through this, without a trip to the object itself.
    private List<Component>? componentList;

    // The steps of the animation system's fetching ahead (AnimationSystem.WarmAhead), furthest
    // first: each reads only what the step before asked for, and asks for the next link.

    /// <summary>Asks for the animator's own fields, which span several cache lines.</summary>
    internal void WarmSelf() => Prefetch.Lines(this, 5);

    /// <summary>Asks for the objects a full pass reads through the animator's fields.</summary>
    internal void WarmReferences()
    {
        Prefetch.Object(floats);
        rig?.Warm();
        pose.Warm();
        Prefetch.Object(parameterView);

        // Its count tells whether the rig and handlers are still those found.
        Prefetch.Lines(componentList, 1);

        // A thinned crowd measures the model's distance from its group's place.
        if (system is { Thinning: true })
        {
            Prefetch.Object(cullGroup);
        }
    }

    /// <summary>Asks for the transforms the rig places.</summary>
    internal void WarmTransforms()
    {
        rig?.WarmTransforms();
        if (system is { Thinning: true } && cullGroup is { } group)
        {
            Prefetch.Object(group.Transform);
        }
    }

    /// <param name="inPass">Run by the animation system's pass, where a crowd thinned by distance may hold the pose.</param>
    private void Evaluate(float deltaTime, bool inPass)
    {
        if (evaluating || !EnsureBound())
        {
            return;
        }

        evaluating = true;
        try
        {
            var dt = deltaTime > 0f && float.IsFinite(deltaTime) ? deltaTime : 0f;
            var advanced = dt > 0f;
            if (advanced)
            {
                AdvanceAndFire(dt);
                if (!IsAlive)
                {
                    return;
                }
            }
            else
            {
                current.Previous = current.Normalized;
                next.Previous = next.Normalized;
            }

            CheckTransitions();
            if (cullGroup is { } group && !AnimationSystem.ReadGroup(group, ref cullList, ref cullSlot) && cullingMode != AnimatorCullingMode.AlwaysAnimate)
            {
                // Out of view: nobody sees the pose, so it is left for the first pass back in view.
                poseDirty = true;
            }
            else if (inPass && cullGroup is { } seenGroup && system is { } owner && cullingModeValue != AnimatorCullingMode.AlwaysAnimate
                && ikHandlerCount == 0 && lookAtWeight <= 0f && owner.HoldsPose(Slot, seenGroup, cullList, cullSlot))
            {
                // Far off in a large crowd, and not its turn: the parts keep the last pose, untouched,
                // and the next turn poses the time reached then.
                poseDirty = true;
            }
            else
            {
                ApplyPose(advanced);
            }
        }
        finally
        {
            evaluating = false;
        }
    }

    private void AdvanceAndFire(float dt)
    {
        var frozen = inTransition && sourceFrozen;
        Advance(ref current, dt);
        if (inTransition)
        {
            Advance(ref next, dt);
            transitionElapsed += dt;
        }

        var gen = generation;

        // Whether the object was live before the first event went out; worked out only once one does.
        var active = -1;
        var carryOn = frozen || FireEvents(ref current, gen, ref active);
        if (carryOn && inTransition && generation == gen)
        {
            FireEvents(ref next, gen, ref active);
        }

        if (generation == gen && inTransition && transitionElapsed >= transitionDuration)
        {
            current = next;
            next = default;
            inTransition = false;
            sourceFrozen = false;
            transitionsDirty = true;
        }
    }

    private void Advance(ref Playing p, float dt)
    {
        var s = compiled!.States[p.State];
        var rate = Rate(s);
        p.Previous = p.Normalized;
        var step = dt * rate / s.Length;
        if (step > 0f && float.IsFinite(step))
        {
            p.Normalized += step;
        }

        // Keep long loops precise: drop whole cycles far behind (the reported time restarts its count).
        if (s.Loop && p.Normalized >= 4096f)
        {
            var whole = MathF.Floor(p.Previous);
            p.Normalized -= whole;
            p.Previous -= whole;
        }
    }

    /// <summary>How many state lengths a second of playback covers, from the state and the parameters it reads.</summary>
    private float Rate(CompiledState s)
    {
        var rate = s.Speed;
        if (s.SpeedParameter >= 0)
        {
            rate *= floats[s.SpeedParameter];
        }

        if (s.Motion is not null)
        {
            rate *= s.Motion.RateScale(Parameters);
        }

        return rate;
    }

    /// <summary>
    /// After a full pass out of view that left nothing pending (no cross-fade, no condition to
    /// check again, no fresh state), hands the clock to the animation system up to the time the
    /// next event, exit time or cycle wrap falls due. Parameters cannot change behind its back:
    /// every call that changes one takes the clock back. A pass in view that posed the end of a
    /// finished one-shot parks it too, as held: the motion sees the same clamped time from then
    /// on, so the passes after it would place every part where it already is. Look-at and IK
    /// handlers aim at things that move, so an animator with either keeps its full passes.
    /// One that posed in view parks as well in a thinned crowd (<see cref="AnimationSystem.ParksInView"/>):
    /// the passes after it either hold its pose, which is only time moving on, or pose it from
    /// the parked clock (<see cref="PoseParked"/>).
    /// </summary>
    private void TryParkClock()
    {
        // Cheap reads first: most animators that get here are in view, posed (poseDirty is off),
        // in a loop or a one-shot still playing (its time under 1).
        var held = !poseDirty;
        var settled = current.Normalized >= 1f && lookAtWeight <= 0f && ikHandlerCount == 0;
        var turns = held && system is { Thinning: true } owner && Slot >= 0 && owner.ParksInView(Slot);
        if ((held && !settled && !turns)
            || clockParked || inTransition || transitionsDirty || current.Fresh || system is null || Slot < 0
            || cullGroup is not { } group || cullingModeValue == AnimatorCullingMode.AlwaysAnimate || !IsAlive || !EnsureBound()
            || inTransition || transitionsDirty)
        {
            return;
        }

        var s = compiled!.States[current.State];
        if (held && s.Loop && !turns)
        {
            return;
        }

        // Posed in its last pass and unable to change: it stays parked in view. One taking
        // turns in a loop comes back on its turn.
        var holds = held && settled && !s.Loop;

        var n = current.Normalized;
        var due = s.Loop ? 4096f : float.PositiveInfinity;
        var events = s.Events;
        if (s.Loop)
        {
            // The same sums FireEvents makes, so the first event time past now is exact.
            var k = (int)MathF.Floor(n);
            for (var i = 0; i < events.Length; i++)
            {
                var t = k + events[i].NormalizedTime;
                if (!(t > n))
                {
                    t = (k + 1) + events[i].NormalizedTime;
                }

                due = MathF.Min(due, t);
            }
        }
        else
        {
            for (var i = 0; i < events.Length; i++)
            {
                if (events[i].NormalizedTime > n)
                {
                    due = MathF.Min(due, events[i].NormalizedTime);
                    break;
                }
            }
        }

        var timed = s.ExitTimed;
        for (var i = 0; i < timed.Length; i++)
        {
            var t = timed[i];
            if (!ConditionsHold(t))
            {
                // Only a parameter change can make it hold, and that takes the clock back.
                continue;
            }

            var e = t.ExitTime;
            if (!s.Loop || e >= 1f)
            {
                due = MathF.Min(due, e);
                continue;
            }

            // Due once per cycle, when the floor of (time - exit time) goes up: a little early
            // here, so rounding in that subtraction cannot let a crossing slip by unchecked.
            var crossing = e + (MathF.Floor(n - e) + 1f);
            due = MathF.Min(due, crossing - (MathF.Max(1f, MathF.Abs(crossing)) * 2e-6f));
        }

        if (!(due > n))
        {
            return;
        }

        var rate = Rate(s);
        clockParked = true;
        system.Park(Slot, group, n, rate, s.Length, due, holds);
    }

    /// <summary>
    /// Whether a pass of the parked clock in view may pose from it alone: nothing aims the model
    /// at anything (look-at or IK handlers, which run game code), and the rig is still the one
    /// found with the components.
    /// </summary>
    internal bool CanPoseParked()
    {
        if (!clockParked || lookAtWeight > 0f)
        {
            return false;
        }

        RefreshComponents();
        return ikHandlerCount == 0;
    }

    /// <summary>
    /// The pose of a pass whose time the parked clock moved to <paramref name="normalized"/>
    /// with nothing due: a full pass there would fire no event and take no transition (the
    /// clock would have come back first), so it would only pose the state at that time, and
    /// that is all this does. The clock stays parked; the time written here is the one it
    /// hands back. True when it posed the end of a finished one-shot, which no later pass
    /// would change.
    /// </summary>
    internal bool PoseParked(float normalized)
    {
        current.Normalized = normalized;
        if (cullGroup is { } group && system is { } owner)
        {
            owner.Remeasure(Slot, group, cullList, cullSlot);
        }

        ApplyPose(advanced: true);
        return normalized >= 1f && !compiled!.States[current.State].Loop;
    }

    /// <summary>Fires the events passed since the last pass; false when a callee replaced the state, ended the animator or turned it off.</summary>
    private bool FireEvents(ref Playing p, int gen, ref int active)
    {
        var prev = p.Previous;
        var cur = p.Normalized;
        if (cur <= prev)
        {
            return true;
        }

        var inclusive = p.Fresh;
        p.Fresh = false;
        var s = compiled!.States[p.State];
        var events = s.Events;
        if (events.Length == 0)
        {
            return true;
        }

        if (!s.Loop)
        {
            for (var i = 0; i < events.Length; i++)
            {
                var t = events[i].NormalizedTime;
                if ((inclusive ? t >= prev : t > prev) && t <= cur && !Send(events[i], gen, ref active))
                {
                    return false;
                }
            }

            return true;
        }

        var first = (int)MathF.Floor(prev);
        var last = (int)MathF.Floor(cur);
        if (last - first > MaxCyclesPerPass)
        {
            first = last - MaxCyclesPerPass;
        }

        for (var k = first; k <= last; k++)
        {
            for (var i = 0; i < events.Length; i++)
            {
                var t = k + events[i].NormalizedTime;
                if ((inclusive ? t >= prev : t > prev) && t <= cur && !Send(events[i], gen, ref active))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private bool Send(in CompiledEvent e, int gen, ref int active)
    {
        if (active < 0)
        {
            active = Enabled && GameObject.ActiveInHierarchy ? 1 : 0;
        }

        var c = compiled!;
        if (system is { } owner)
        {
            owner.Callbacks++;
        }

        if (GameObject.SendMessage(e.FunctionName) == 0 && c.ShouldWarn(WarnNoReceiver, e.Hash))
        {
            Log.Warning($"Animator on '{Name}': no component of the object has a method '{e.FunctionName}' for the event of {c.Label}.");
        }

        return IsAlive && generation == gen && ReferenceEquals(compiled, c) && (active == 1) == (Enabled && GameObject.ActiveInHierarchy);
    }

    private void CheckTransitions()
    {
        if (!transitionsDirty)
        {
            // Nothing a condition reads has changed since a check found nothing to take, so only
            // an exit time coming due can make a difference.
            if (!inTransition)
            {
                CheckExitTimes();
            }

            return;
        }

        transitionsDirty = false;
        var c = compiled!;
        var any = c.AnyState;
        var blocked = inTransition ? next.State : current.State;
        for (var i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (t.Usable && (t.CanTransitionToSelf || t.Target != blocked) && ConditionsHold(t))
            {
                Take(t);
                return;
            }
        }

        if (inTransition)
        {
            return;
        }

        var state = c.States[current.State];
        var own = state.Transitions;
        for (var i = 0; i < own.Length; i++)
        {
            var t = own[i];
            if (!t.Usable || (t.HasExitTime && !ExitTimeReached(current, t.ExitTime, state.Loop)))
            {
                continue;
            }

            if (ConditionsHold(t))
            {
                Take(t);
                return;
            }
        }
    }

    private void CheckExitTimes()
    {
        var state = compiled!.States[current.State];
        var timed = state.ExitTimed;
        for (var i = 0; i < timed.Length; i++)
        {
            var t = timed[i];
            if (ExitTimeReached(current, t.ExitTime, state.Loop) && ConditionsHold(t))
            {
                Take(t);
                return;
            }
        }
    }

    private static bool ExitTimeReached(in Playing p, float exitTime, bool loop)
    {
        if (p.Normalized < exitTime)
        {
            return false;
        }

        if (!loop || exitTime >= 1f)
        {
            return true;
        }

        // Under one cycle on a loop: due once per cycle, in the pass that crosses it.
        return MathF.Floor(p.Normalized - exitTime) > MathF.Floor(p.Previous - exitTime) || (p.Fresh && p.Previous == exitTime);
    }

    private bool ConditionsHold(CompiledTransition t)
    {
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Length; i++)
        {
            var c = conditions[i];
            var holds = c.Type switch
            {
                AnimatorParameterType.Float => Compare(floats[c.Parameter], c.Mode, c.Threshold),
                AnimatorParameterType.Int => Compare(ints[c.Parameter], c.Mode, c.Threshold),
                _ => bools[c.Parameter] == (c.Mode == AnimatorConditionMode.If),
            };
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    private static bool Compare(float value, AnimatorConditionMode mode, float threshold) => mode switch
    {
        AnimatorConditionMode.Greater => value > threshold,
        AnimatorConditionMode.Less => value < threshold,
        AnimatorConditionMode.Equals => value == threshold,
        AnimatorConditionMode.NotEqual => value != threshold,
        _ => false,
    };

    private void Take(CompiledTransition t)
    {
        var triggers = t.Triggers;
        for (var i = 0; i < triggers.Length; i++)
        {
            bools[triggers[i]] = false;
        }

        var leaving = compiled!.States[inTransition ? next.State : current.State];
        StartFade(t.Target, t.FixedDuration ? t.Duration : t.Duration * leaving.Length, t.Offset);
    }

    private CharacterRig? FindRig()
    {
        RefreshComponents();
        return rig;
    }

    /// <summary>Looks for the rig and the look-at handlers again whenever the object's components change.</summary>
    private void RefreshComponents()
    {
        var count = (componentList ??= GameObject.components).Count;
        var rigGone = rig is { IsAlive: false };
        if (count == componentCountSeen && !rigGone)
        {
            return;
        }

        componentCountSeen = count;
        ikHandlers.Clear();
        GameObject.GetComponents(ikHandlers);
        ikHandlerCount = ikHandlers.Count;
        if (!rigAssigned || rigGone)
        {
            rigAssigned = false;
            rig = GameObject.GetComponent<CharacterRig>() ?? GameObject.GetComponentInChildren<CharacterRig>(includeInactive: true);
        }
    }

    private void ApplyPose(bool advanced)
    {
        var r = FindRig();
        var handlers = ikHandlerCount > 0;
        if (r is null && !handlers)
        {
            poseDirty = false;
            return;
        }

        if (!advanced && !poseDirty && !handlers && !inTransition)
        {
            return;
        }

        r?.Measure(pose);
        var mark = Pose.ScratchInUse;
        try
        {
            EvaluatePose(pose);
        }
        finally
        {
            Pose.ReleaseScratch(mark);
        }

        if (handlers)
        {
            RunIKHandlers();
        }

        if (r is not null)
        {
            if (lookAtWeight > 0f)
            {
                ApplyLookAt(r);
            }

            r.Apply(pose);
        }

        poseDirty = false;
    }

    private void EvaluatePose(Pose output)
    {
        if (!inTransition)
        {
            EvaluateState(current, output);
            return;
        }

        var from = output.RentScratch();
        if (sourceFrozen)
        {
            from.CopyFrom(frozenSource);
        }
        else
        {
            EvaluateState(current, from);
        }

        var to = output.RentScratch();
        EvaluateState(next, to);
        var w = transitionDuration > 0f ? transitionElapsed / transitionDuration : 1f;
        output.Blend(from, to, w);
        output.ReturnScratch(to);
        output.ReturnScratch(from);
    }

    private void EvaluateState(in Playing p, Pose target)
    {
        target.Reset();
        var s = compiled!.States[p.State];
        if (s.Motion is null)
        {
            return;
        }

        var n = p.Normalized;
        var phase = s.Loop ? n - MathF.Floor(n) : MathUtil.Clamp01(n);
        var seconds = (s.Loop ? n : MathF.Min(n, 1f)) * s.Length;
        s.Motion.Evaluate(target, seconds, phase, Parameters);
    }

    private void RunIKHandlers()
    {
        lookAtWeight = 0f;
        if (system is { } owner)
        {
            owner.Callbacks++;
        }

        for (var i = 0; i < ikHandlers.Count; i++)
        {
            var h = ikHandlers[i];
            if (h is not Component { IsAlive: true, IsActiveAndEnabled: true } c)
            {
                continue;
            }

            try
            {
                h.OnAnimatorIK(0);
            }
            catch (Exception ex)
            {
                EngineRuntime.Current.ReportError(c, ex);
            }
        }
    }

    private void ApplyLookAt(CharacterRig r)
    {
        var hasHead = r.HasPart(RigPart.Head);
        var hasBody = r.HasPart(RigPart.Body);
        if (!hasHead && !hasBody)
        {
            return;
        }

        var eye = r.GetRestPositionInRig(hasHead ? RigPart.Head : RigPart.Body);
        var local = r.Transform.InverseTransformPoint(lookAtPosition) - eye;
        var horizontal = MathF.Sqrt((local.X * local.X) + (local.Z * local.Z));
        if (horizontal < 1e-4f && MathF.Abs(local.Y) < 1e-4f)
        {
            return;
        }

        var maxYaw = MathF.Min(120f, 180f * (1f - lookAtClampWeight));
        var maxPitch = MathF.Min(60f, 0.6f * maxYaw);
        var yaw = MathUtil.Clamp(MathF.Atan2(local.X, local.Z) * MathUtil.Rad2Deg, -maxYaw, maxYaw);
        var pitch = MathUtil.Clamp(MathF.Atan2(-local.Y, horizontal) * MathUtil.Rad2Deg, -maxPitch, maxPitch);

        var share = lookAtBodyWeight * 0.4f;
        var bodyYaw = hasBody ? yaw * lookAtWeight * share : 0f;
        var bodyPitch = hasBody ? pitch * lookAtWeight * share * 0.5f : 0f;
        if (hasBody)
        {
            pose.Rotate(RigPart.Body, Yaw(bodyYaw) * Pitch(bodyPitch));
        }

        if (hasHead)
        {
            var inherits = r.FollowsBody(RigPart.Head);
            var headYaw = (yaw * lookAtWeight * lookAtHeadWeight) - (inherits ? bodyYaw : 0f);
            var headPitch = (pitch * lookAtWeight * lookAtHeadWeight) - (inherits ? bodyPitch : 0f);
            pose.Rotate(RigPart.Head, Yaw(headYaw) * Pitch(headPitch));
        }
    }
}
