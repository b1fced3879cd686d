namespace Engine.Animation;

/// <summary>
/// Runs the enabled animators in the frame's animation pass, each with the frame's scaled delta
/// (or the real delta for <see cref="AnimatorUpdateMode.UnscaledTime"/>) times its speed.
/// Animators join it when enabled; one that an event turns off mid-pass is skipped from then on.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private const int WarmBatch = 16;

    private readonly List<Animator?> animators = [];
    private bool iterating;
    private int holes;

    // Keeps the reads of Warm from being optimised away; the value means nothing.
    private float warmth;

    public override int Order => 100;

    /// <summary>Enabled animators.</summary>
    public int Count => animators.Count - holes;

    internal void Add(Animator animator)
    {
        if (animator.Slot >= 0)
        {
            return;
        }

        animator.Slot = animators.Count;
        animators.Add(animator);
    }

    internal void Remove(Animator animator)
    {
        var slot = animator.Slot;
        if (slot < 0 || slot >= animators.Count || !ReferenceEquals(animators[slot], animator))
        {
            return;
        }

        animator.Slot = -1;
        if (iterating)
        {
            animators[slot] = null;
            holes++;
            return;
        }

        var last = animators.Count - 1;
        if (slot != last)
        {
            var moved = animators[last]!;
            animators[slot] = moved;
            moved.Slot = slot;
        }

        animators.RemoveAt(last);
    }

    protected internal override void OnAnimate(float deltaTime)
    {
        var unscaled = Time.UnscaledDeltaTime;
        var count = animators.Count;
        iterating = true;
        try
        {
            for (var i = 0; i < count; i++)
            {
                if ((i & (WarmBatch - 1)) == 0)
                {
                    Warm(i, Math.Min(count, i + WarmBatch));
                }

                var a = animators[i];
                if (a is null)
                {
                    continue;
                }

                try
                {
                    a.Tick(a.updateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : deltaTime);
                }
                catch (Exception ex)
                {
                    EngineRuntime.Current.ReportError(a, ex);
                }
            }
        }
        finally
        {
            iterating = false;
            if (holes > 0)
            {
                Compact();
            }
        }
    }

    /// <summary>
    /// Reads what the passes of the next few animators will read, in tight loops whose loads do
    /// not wait on one another. A crowd's animators, groups and parameter arrays lie scattered
    /// over the heap and most passes are short (the model is out of view), so one by one each
    /// pass would mostly wait on memory; fetched together the waits overlap. Small batches stay
    /// in cache until their passes run.
    /// </summary>
    private void Warm(int start, int end)
    {
        var sum = 0f;
        for (var i = start; i < end; i++)
        {
            if (animators[i] is { } a)
            {
                sum += a.WarmTouch();
            }
        }

        for (var i = start; i < end; i++)
        {
            if (animators[i] is { } a)
            {
                sum += a.WarmCull();
            }
        }

        warmth = sum;
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < animators.Count; read++)
        {
            var a = animators[read];
            if (a is null)
            {
                continue;
            }

            a.Slot = write;
            animators[write++] = a;
        }

        animators.RemoveRange(write, animators.Count - write);
        holes = 0;
    }
}
