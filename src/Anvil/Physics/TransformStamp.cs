using System.Runtime.CompilerServices;

namespace Anvil;

/// <summary>
/// A cheap fingerprint of a transform chain: it changes whenever any transform on the chain changes
/// its local values or its parent, so the physics sync can skip objects nobody touched.
/// </summary>
internal static class TransformStamp
{
    /// <summary>Stamp of the chain from <paramref name="t"/> up to (not including) <paramref name="stopAt"/>, or to the root.</summary>
    public static long Of(Transform t, Transform? stopAt = null)
    {
        long h = 17;
        for (var x = t; x is not null && x != stopAt; x = x.Parent)
            h = unchecked((h * 1_000_003) ^ (((long)x.Version << 32) | (uint)RuntimeHelpers.GetHashCode(x)));
        return h;
    }
}
