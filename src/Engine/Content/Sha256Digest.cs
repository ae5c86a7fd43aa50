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
        Span<ulong> parts = stackalloc ulong[4];
        for (int i = 0; i < Length; i++)
        {
            int value = Digit(hex[i]);
            if (value < 0) return false;
            parts[i / 16] = (parts[i / 16] << 4) | (uint)value;
        }
        digest = new Sha256Digest(parts[0], parts[1], parts[2], parts[3]);
        return true;
    }

    /// <summary>The same from the text's UTF-8 bytes.</summary>
    public static bool TryParse(ReadOnlySpan<byte> hex, out Sha256Digest digest)
    {
        Span<char> text = stackalloc char[Length];
        digest = default;
        if (hex.Length != Length) return false;
        for (int i = 0; i < Length; i++) text[i] = (char)hex[i];
        return TryParse(text, out digest);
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

    private static int Digit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        _ => -1,
    };
}
