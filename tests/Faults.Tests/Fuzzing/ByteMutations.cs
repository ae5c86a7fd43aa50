namespace Faults.Tests.Fuzzing;

/// <summary>Damage at the byte level, as a torn write, a bad disk or a broken transfer leaves it.</summary>
internal static class ByteMutations
{
    // Texts that parsers trip on, spliced in anywhere.
    private static readonly string[] Tokens =
    [
        "\0", "\"", "\\", "{", "}", "[", "]", "<", ">", "&", ";", ",", ":", "null", "-1", "1e309", "-0", "NaN",
        "9223372036854775808", "\\ud800", "\\u0000", "\uFEFF", "\uFFFD", "\r\n", "<!--", "]]>", "&amp;", "&#0;",
        "<!DOCTYPE a>", "\u00e9", "\ud83d\ude00", "\u2028",
    ];

    /// <summary>Applies one random byte-level damage; the name says which.</summary>
    public static (string Name, byte[] Bytes) Apply(Random random, byte[] input)
    {
        switch (random.Next(9))
        {
            case 0:
                // Keeps 0 to Length - 1 bytes, so a non-empty input loses at least one.
                return ("truncated", input[..(input.Length == 0 ? 0 : random.Next(input.Length))]);
            case 1:
                {
                    var bytes = (byte[])input.Clone();
                    int flips = 1 + random.Next(8);
                    // Two flips can hit the same bit and cancel out, so the result may equal the
                    // input.
                    for (int i = 0; i < flips && bytes.Length > 0; i++) bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                    return ("bits flipped", bytes);
                }
            case 2:
                {
                    var bytes = (byte[])input.Clone();
                    int count = 1 + random.Next(4);
                    for (int i = 0; i < count && bytes.Length > 0; i++) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                    return ("bytes overwritten", bytes);
                }
            case 3:
                return ("random bytes inserted", Splice(random, input, RandomBytes(random, 1 + random.Next(16))));
            case 4:
                return ("token inserted", Splice(random, input, Encoding.UTF8.GetBytes(Tokens[random.Next(Tokens.Length)])));
            case 5:
                {
                    // With no bytes, the length below would still be at least 1 and the slice
                    // would run past the end.
                    if (input.Length == 0) return ("empty", input);
                    int start = random.Next(input.Length);
                    // The range stays inside the input: with 100 bytes and start 90, the length is
                    // 1 to 10.
                    int length = 1 + random.Next(Math.Min(64, input.Length - start));
                    return ("range deleted", [.. input[..start], .. input[(start + length)..]]);
                }
            case 6:
                {
                    if (input.Length == 0) return ("empty", input);
                    int start = random.Next(input.Length);
                    int length = 1 + random.Next(Math.Min(64, input.Length - start));
                    // The copy goes in at a random place, not necessarily next to the range it
                    // came from.
                    return ("range repeated", Splice(random, input, input[start..(start + length)]));
                }
            case 7:
                // Gives 0 to twice the input's length in bytes.
                return ("replaced by noise", RandomBytes(random, random.Next(1 + input.Length * 2)));
            default:
                return random.Next(3) switch
                {
                    0 => ("empty", []),
                    1 => ("blank", Encoding.UTF8.GetBytes(" \r\n\t ")),
                    _ => ("byte order mark only", [0xEF, 0xBB, 0xBF]),
                };
        }
    }

    public static byte[] RandomBytes(Random random, int length)
    {
        var bytes = new byte[length];
        random.NextBytes(bytes);
        return bytes;
    }

    private static byte[] Splice(Random random, byte[] input, byte[] piece)
    {
        // The + 1 lets the piece land after the last byte, and makes an empty input work.
        int at = random.Next(input.Length + 1);
        return [.. input[..at], .. piece, .. input[at..]];
    }
}
