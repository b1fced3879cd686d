using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Engine.Physics;

/// <summary>
/// <see cref="Prefetch.Object"/> for objects whose read fields run past its two cache lines: what
/// the step reads of a collider (its slot, body, sizes and the ones its shape was built from) and
/// of a transform (versions, world matrix, rotation and scale) spans four.
/// </summary>
internal static unsafe class PrefetchWide
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Object(object? target)
    {
        if (Sse.IsSupported && target is not null)
        {
            var address = *(byte**)Unsafe.AsPointer(ref target);
            Sse.Prefetch0(address);
            Sse.Prefetch0(address + 64);
            Sse.Prefetch0(address + 128);
            Sse.Prefetch0(address + 192);
        }
    }
}
