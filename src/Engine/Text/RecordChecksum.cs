using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Text;

/// <summary>
/// A fast 64-bit checksum for cache records: each 8-byte word is mixed in by a step that is one-to-one in the
/// running value, so a change to any single word always changes the result.
/// </summary>
internal static class RecordChecksum
{
    private const ulong Prime = 0x100000001B3UL;

    // numeric kernel: optimised from its first call, as glyphs are made at start-up
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static ulong Compute(ReadOnlySpan<byte> bytes)
    {
        ulong h = 0xCBF29CE484222325UL ^ (ulong)bytes.Length;
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        foreach (ulong word in words) h = Mix(h, BitConverter.IsLittleEndian ? word : BinaryPrimitives.ReverseEndianness(word));
        var tail = bytes[(words.Length * 8)..];
        ulong last = 0;
        for (int i = 0; i < tail.Length; i++) last |= (ulong)tail[i] << (8 * i);
        return Mix(h, last);
    }

    private static ulong Mix(ulong h, ulong word)
    {
        h = (h ^ word) * Prime;
        return h ^ (h >> 31);
    }
}
