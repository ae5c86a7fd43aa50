namespace Faults.Tests.Fuzzing;

/// <summary>One generated input: its number in the run, how it was damaged, and its bytes.</summary>
internal sealed record FuzzCase(int Index, string Mutation, byte[] Bytes)
{
    public string Text => Encoding.UTF8.GetString(Bytes);

    /// <summary>The case as a failure report shows it: number, damage, size and the first bytes.</summary>
    public override string ToString()
    {
        string head = Encoding.UTF8.GetString(Bytes, 0, Math.Min(Bytes.Length, 160)).ReplaceLineEndings(" ");
        return $"case {Index} ({Mutation}, {Bytes.Length} bytes): {head}";
    }
}
