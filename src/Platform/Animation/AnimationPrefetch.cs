using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Engine.Animation;

/// <summary>
/// <see cref="Prefetch.Object"/> for objects longer than its two cache lines: an animator's
/// fields run over five, and a full pass reads from all of them. A hint only, like that one.
/// </summary>
internal static unsafe class AnimationPrefetch
{
    private const int LineSize = 64;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Lines(object? target, int lines)
    {
        if (Sse.IsSupported && target is not null)
        {
            var address = *(byte**)Unsafe.AsPointer(ref target);
            for (var i = 0; i < lines; i++)
            {
                Sse.Prefetch0(address + (i * LineSize));
            }
        }
    }
}
