/*
 * Checks that each name in LevelSounds.Names gives a cached, audible clip, and that names outside
 * that list resolve or fail cleanly.
 */
using SkullSiege.Content;

namespace Game.Tests.Content;

public class LevelSoundsTests
{
    [Fact]
    public void Every_level_sound_is_made_once_with_sound_in_it_and_stock_names_still_resolve()
    {
        foreach (var name in LevelSounds.Names)
        {
            var clip = LevelSounds.Get(name);
            // A second Get must return the same object, so a sound is generated once and then
            // reused.
            Assert.Same(clip, LevelSounds.Get(name));
            Assert.InRange(clip.Length, 0.2f, 2f);
            var peak = 0f;
            foreach (var v in clip.Data)
            {
                Assert.True(float.IsFinite(v));
                peak = MathF.Max(peak, MathF.Abs(v));
            }

            // The peak is the largest absolute sample: at least 0.3 rules out near silence, at
            // most 1 rules out clipping.
            Assert.InRange(peak, 0.3f, 1f);
        }

        Assert.True(LevelSounds.TryGet("shot", out _));
        Assert.False(LevelSounds.TryGet("no such sound", out _));
        Assert.NotNull(LevelSounds.CryOf(EnemyKind.Brute).GetClip());
    }
}
