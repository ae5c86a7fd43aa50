using Microsoft.CodeAnalysis;

namespace Engine.Tests.Code;

/// <summary>Byte arrays that are no loadable assembly, by kind.</summary>
internal static class BadImages
{
    public static byte[] Make(string kind) => kind switch
    {
        "empty" => Array.Empty<byte>(),
        "garbage" => Enumerable.Range(0, 400).Select(i => (byte)(i * 37 + 11)).ToArray(),
        // the headers survive but the metadata they point at is cut off
        "truncated" => TestCompiler.Compile(TestCompiler.UniqueName("Cut"), "public class C { }")[..400],
        "module" => TestCompiler.Compile(TestCompiler.UniqueName("Module"), "public class M { }", OutputKind.NetModule),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "unknown kind of bad image"),
    };
}
