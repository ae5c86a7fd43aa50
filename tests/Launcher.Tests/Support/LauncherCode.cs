using Microsoft.CodeAnalysis;

namespace Launcher.Tests.Support;

/// <summary>Game code compiled in memory against the launcher, as the downloaded game is built against it.</summary>
internal static class LauncherCode
{
    public static byte[] Compile(string assemblyName, string source) =>
        TestCompiler.Compile(assemblyName, source, OutputKind.DynamicallyLinkedLibrary, [typeof(entry.GameLauncher).Assembly]);
}
