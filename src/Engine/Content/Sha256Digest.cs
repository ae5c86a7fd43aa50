using System.Buffers.Binary;

namespace Engine.Content;

/// <summary>
/// A SHA-256 held as its 32 bytes, for what keeps one per bundle: a quarter of its text's size, and no object of its
/// own. Only the lower-case hex text that <see cref="ContentNames.IsHash"/> accepts is read into one.
/// </summary>
internal readonly struct Sha256Digest : IEquatable<Sha256Digest>
{
    private const int Length = 64;

    private readonly ulong a, b, c, d;

    private Sha256Digest(ulong a, ulong b, ulong c, ulong d) => (this.a, this.b, this.c, this.d) = (a, b, c, d);

    public static bool TryParse(ReadOnlySpan<char> hex, out Sha256Digest digest)
    {
        digest = default;
        if (hex.Length != Length) return false;
        ulong a = 0, b = 0, c = 0, d = 0;
        bool ok = Part(hex[..16], ref a) & Part(hex[16..32], ref b) & Part(hex[32..48], ref c) & Part(hex[48..], ref d);
        if (ok) digest = new Sha256Digest(a, b, c, d);
        return ok;
    }

    /// <summary>The same from the text's UTF-8 bytes: a catalog reader reads one for each of its bundles.</summary>
    public static bool TryParse(ReadOnlySpan<byte> hex, out Sha256Digest digest)
    {
        digest = default;
        if (hex.Length != Length) return false;
        ulong a = 0, b = 0, c = 0, d = 0;
        bool ok = Part(hex[..16], ref a) & Part(hex[16..32], ref b) & Part(hex[32..48], ref c) & Part(hex[48..], ref d);
        if (ok) digest = new Sha256Digest(a, b, c, d);
        return ok;
    }

    // 16 digits into 64 bits; false at anything but a lower-case hex digit
    private static bool Part(ReadOnlySpan<char> hex, ref ulong value)
    {
        int bad = 0;
        foreach (char h in hex)
        {
            int digit = Digit(h);
            bad |= digit;
            value = (value << 4) | (uint)(digit & 0xF);
        }
        return bad >= 0;
    }

    private static bool Part(ReadOnlySpan<byte> hex, ref ulong value)
    {
        int bad = 0;
        foreach (byte h in hex)
        {
            int digit = Digit((char)h);
            bad |= digit;
            value = (value << 4) | (uint)(digit & 0xF);
        }
        return bad >= 0;
    }

    /// <summary>True when the text is this hash's lower-case hex.</summary>
    public bool Is(string? hex) => hex != null && TryParse(hex, out var other) && Equals(other);

    public bool Equals(Sha256Digest other) => a == other.a && b == other.b && c == other.c && d == other.d;

    public override bool Equals(object? obj) => obj is Sha256Digest other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(a, b, c, d);

    /// <summary>The lower-case hex text.</summary>
    public override string ToString()
    {
        Span<byte> bytes = stackalloc byte[32];
        BinaryPrimitives.WriteUInt64BigEndian(bytes, a);
        BinaryPrimitives.WriteUInt64BigEndian(bytes[8..], b);
        BinaryPrimitives.WriteUInt64BigEndian(bytes[16..], c);
        BinaryPrimitives.WriteUInt64BigEndian(bytes[24..], d);
        return Convert.ToHexStringLower(bytes);
    }

    public static bool operator ==(Sha256Digest left, Sha256Digest right) => left.Equals(right);

    public static bool operator !=(Sha256Digest left, Sha256Digest right) => !left.Equals(right);

    private static int Digit(char c) => c < 128 ? Digits[c] : -1;

    // each ASCII character's value as a lower-case hex digit, -1 for any other
    private static ReadOnlySpan<sbyte> Digits =>
    [
        -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1,
        -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, -1, -1, -1, -1, -1, -1,
        -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1,
        -1, 10, 11, 12, 13, 14, 15, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1,
    ];
}
