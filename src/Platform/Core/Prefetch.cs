using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Engine;

/// <summary>
/// Asks the processor to start fetching an object's first bytes now, so a pass over a crowd of
/// scattered objects overlaps their memory waits instead of taking them one by one. A hint only:
/// it never faults and changes nothing, and it is a no-op where the processor has no such hint.
/// </summary>
internal static unsafe class Prefetch
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Object(object? target)
    {
        if (Sse.IsSupported && target is not null)
        {
            var address = *(byte**)Unsafe.AsPointer(ref target);
            Sse.Prefetch0(address);
            Sse.Prefetch0(address + 64);
        }
    }

    /// <summary>
    /// <see cref="Object"/> for objects whose read fields run past two cache lines (a transform's
    /// versions, world matrix, rotation and scale span four; an animator five).
    /// </summary>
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

    /// <summary>
    /// The lines of an object from its byte <paramref name="firstByte"/> to its byte
    /// <paramref name="lastByte"/>, for a pass that reads only those fields of a large object.
    /// Offsets out of date with the class's fields cost speed, never results.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Range(object? target, int firstByte, int lastByte)
    {
        if (Sse.IsSupported && target is not null)
        {
            var address = *(byte**)Unsafe.AsPointer(ref target);
            for (var offset = firstByte; offset < lastByte; offset += LineSize)
            {
                Sse.Prefetch0(address + offset);
            }

            Sse.Prefetch0(address + lastByte);
        }
    }

    /// <summary>The first <paramref name="lines"/> lines from a value held by reference (an array's element, a field).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void At<T>(ref T item, int lines = 1)
    {
        if (Sse.IsSupported)
        {
            var address = (byte*)Unsafe.AsPointer(ref item);
            for (var i = 0; i < lines; i++)
            {
                Sse.Prefetch0(address + (i * LineSize));
            }
        }
    }

    private const int LineSize = 64;
}
