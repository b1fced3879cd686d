namespace Engine.Animation;

/// <summary>
/// Runs the enabled animators in the frame's animation pass, each with the frame's scaled delta
/// (or the real delta for <see cref="AnimatorUpdateMode.UnscaledTime"/>) times its speed.
/// Animators join it when enabled; one that an event turns off mid-pass is skipped from then on.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator?> animators = [];
    private bool iterating;
    private int holes;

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
