using System.Text;

namespace Engine.Content;

/// <summary>An asset of raw bytes, read as text on demand.</summary>
public sealed class TextAsset
{
    private string? text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public string Name { get; }

    /// <summary>The asset's raw bytes, as stored.</summary>
    public byte[] Bytes { get; }

    /// <summary>The bytes read as UTF-8 (a byte-order mark is dropped).</summary>
    public string Text => text ??= Decode(Bytes);

    public override string ToString() => Name;

    private static string Decode(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }
}
