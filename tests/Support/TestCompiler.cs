using System.Reflection;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace TestSupport;

/// <summary>
/// Compiles C# source into assembly bytes in memory, against the running framework, the engine and the assemblies
/// a caller adds (the launcher, for game code that calls it).
/// </summary>
public static class TestCompiler
{
    private static readonly Lazy<MetadataReference[]> Framework = new(() =>
    {
        var paths = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        return paths
            .Where(p => Path.GetFileName(p) is "System.Private.CoreLib.dll" or "System.Runtime.dll" or "netstandard.dll" or "System.Collections.dll")
            .Append(typeof(Engine.EngineHost).Assembly.Location)
            .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p))
            .ToArray();
    });

    /// <summary>
    /// A name no other test uses, so the process-wide loader state never collides. Without "_", which cuts a
    /// launcher's entry statement.
    /// </summary>
    public static string UniqueName(string stem) => stem + Guid.NewGuid().ToString("N")[..12];

    public static byte[] Compile(string assemblyName, string source, params byte[][] references) =>
        Compile(assemblyName, source, OutputKind.DynamicallyLinkedLibrary, [], references);

    public static byte[] Compile(string assemblyName, string source, OutputKind kind, params byte[][] references) =>
        Compile(assemblyName, source, kind, [], references);

    /// <summary>Compiles against the framework, the engine and the given loaded assemblies, then the images.</summary>
    public static byte[] Compile(string assemblyName, string source, OutputKind kind, IEnumerable<Assembly> against, params byte[][] references)
    {
        var compilation = CSharpCompilation.Create(
            assemblyName,
            [CSharpSyntaxTree.ParseText(source)],
            Framework.Value
                .Concat(against.Select(a => (MetadataReference)MetadataReference.CreateFromFile(a.Location)))
                .Concat(references.Select(r => (MetadataReference)MetadataReference.CreateFromImage(r))),
            new CSharpCompilationOptions(kind, nullableContextOptions: NullableContextOptions.Enable));
        using var output = new MemoryStream();
        var emitted = compilation.Emit(output);
        if (!emitted.Success)
            throw new InvalidOperationException($"test source of {assemblyName} did not compile:\n" + string.Join("\n", emitted.Diagnostics.Where(d => d.Severity == DiagnosticSeverity.Error)));
        return output.ToArray();
    }
}
