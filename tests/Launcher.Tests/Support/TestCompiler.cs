using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Launcher.Tests.Support;

/// <summary>Compiles C# source into assembly bytes in memory, against the running framework and the engine.</summary>
internal static class TestCompiler
{
    private static readonly Lazy<MetadataReference[]> Framework = new(() =>
    {
        var paths = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        return paths
            .Where(p => Path.GetFileName(p) is "System.Private.CoreLib.dll" or "System.Runtime.dll" or "netstandard.dll" or "System.Collections.dll")
            .Append(typeof(Engine.EngineHost).Assembly.Location)
            .Append(typeof(entry.GameLauncher).Assembly.Location)
            .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p))
            .ToArray();
    });

    /// <summary>
    /// A name no other test uses, so the process-wide loader state never collides. Without "_", which cuts the
    /// entry statement.
    /// </summary>
    public static string UniqueName(string stem) => stem + Guid.NewGuid().ToString("N")[..12];

    public static byte[] Compile(string assemblyName, string source)
    {
        var compilation = CSharpCompilation.Create(
            assemblyName,
            [CSharpSyntaxTree.ParseText(source)],
            Framework.Value,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        using var output = new MemoryStream();
        var emitted = compilation.Emit(output);
        if (!emitted.Success)
            throw new InvalidOperationException("test source did not compile:\n" + string.Join("\n", emitted.Diagnostics.Where(d => d.Severity == DiagnosticSeverity.Error)));
        return output.ToArray();
    }
}
