using System.Reflection;
using System.Runtime.Loader;

namespace Engine.Code;

/// <summary>
/// The load context of one assembly loaded from bytes. It binds references to assemblies loaded from bytes first and
/// leaves every other name to the default context, so downloaded code shares the engine's own types.
/// </summary>
internal sealed class CodeLoadContext : AssemblyLoadContext
{
    public CodeLoadContext(string name)
        : base(name, isCollectible: false)
    {
    }

    protected override Assembly? Load(AssemblyName assemblyName) =>
        assemblyName.Name == null ? null : CodeLoader.FindLoadedFromBytes(assemblyName.Name);
}
