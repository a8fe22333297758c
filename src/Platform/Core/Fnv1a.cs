namespace CardRunner.Platform;

/// <summary>
/// FNV-1a: stable across runs and machines (string.GetHashCode is not), and no crypto library is loaded for it.
/// Recordings keep its 64-bit digests and particle seeds come from its 32-bit one, so neither may change. A char is
/// folded in whole, as one 16-bit value, not as its UTF-8 bytes.
/// </summary>
public static class Fnv1a
{
    public const ulong Offset64 = 14695981039346656037UL;
    public const ulong Prime64 = 1099511628211UL;
    public const uint Offset32 = 2166136261;
    public const uint Prime32 = 16777619;

    public static ulong Add(ulong hash, ulong value) => (hash ^ value) * Prime64;

    public static ulong Add(ulong hash, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes) hash = (hash ^ b) * Prime64;
        return hash;
    }

    public static ulong Add(ulong hash, ReadOnlySpan<char> chars)
    {
        foreach (char c in chars) hash = (hash ^ c) * Prime64;
        return hash;
    }

    public static uint Hash32(ReadOnlySpan<char> chars)
    {
        uint hash = Offset32;
        foreach (char c in chars) hash = (hash ^ c) * Prime32;
        return hash;
    }
}
