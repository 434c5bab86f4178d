using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Driftfire.Runtime;

/// <summary>
/// Asks the processor to bring an object into its caches ahead of use, so that a loop over many
/// objects that lie far apart in memory does not wait on each in turn. Only a hint: it reads nothing,
/// never faults, and where the processor has no such instruction it does nothing.
/// </summary>
internal static class CacheHint
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Fetch(object o)
    {
        if (!Sse.IsSupported) return;
        // The reference itself is the object's address. Should the collector move the object right
        // after this read, the hint is merely wasted.
        byte* at = (byte*)Unsafe.As<object, nint>(ref o);
        Sse.Prefetch0(at);
        // The header and the first fields of a small component may straddle two cache lines.
        Sse.Prefetch0(at + 64);
    }
}
