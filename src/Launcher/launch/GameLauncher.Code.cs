using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Engine.Code;
using Engine.Content;

namespace entry;

public partial class GameLauncher
{

    /// <summary>The bytes of the downloaded code asset of exactly that name (for example "HotUpdate.dll").</summary>
    /// <exception cref="KeyNotFoundException">No code asset of that name was loaded.</exception>
    public byte[] ReadBytesFromCache(string assemblyName)
    {
        ArgumentNullException.ThrowIfNull(assemblyName);
        if (dllBytesCache.TryGetValue(assemblyName, out var bytes)) return bytes;
        throw new KeyNotFoundException($"no code bytes are cached under \"{assemblyName}\" (names are exact, for example HotUpdate.dll)");
    }

    // Set when the last code load failed, so the launch offers a retry instead of entering: without it, with
    // enableHotAssembly false the entry would take an assembly already in the process, without the downloaded code.
    private bool codeLoadFailed;

    // Loads every code asset under the label into the byte cache, reads the assembly list, then the AOT metadata.
    internal IEnumerator LoadAssemblies()
    {
        codeLoadFailed = false;
        var operation = ContentSystem.LoadAssets<TextAsset>(dllLabelKey, null, releaseDependenciesOnFailure: true);
        yield return operation;
        if (operation.Status != OperationStatus.Succeeded)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "dlls加载失败，error: {0}", operation.Error?.ToString() ?? ""));
            codeLoadFailed = true;
            yield break;
        }
        foreach (var asset in operation.Result)
        {
            if (asset.Name == assemblyConfigKey) assemblyConfig = ReadAssemblyList(asset.Text);
            else LoadAssmblyToCache(asset);
        }
        yield return LoadMetadataForAOTAssemblies(GetAOTAssembliesKey());
    }

    // The first asset of a name wins; names without ".dll" are no code.
    internal void LoadAssmblyToCache(TextAsset data)
    {
        string key = data.Name;
        if (!dllBytesCache.ContainsKey(key) && key.Contains(".dll", StringComparison.Ordinal)) dllBytesCache[key] = data.Bytes;
    }

    // A list that cannot be read ends the loading step, with a message that names the list.
    private static List<AssemblyInfo>? ReadAssemblyList(string text)
    {
        List<AssemblyInfo>? list;
        try
        {
            list = JsonSerializer.Deserialize(text, LauncherJsonContext.Default.ListAssemblyInfo);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{assemblyConfigKey} is not a JSON array of {{\"Name\", \"Type\"}} entries: {e.Message}", e);
        }
        if (list == null) return null;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == null || list[i].Name == null)
                throw new InvalidDataException($"{assemblyConfigKey}: entry {i} has no \"Name\"");
        }
        return list;
    }

    internal List<string>? GetAOTAssembliesKey()
    {
        if (assemblyConfig == null) return null;
        var files = new List<string>();
        foreach (var info in assemblyConfig)
        {
            if (info.Type != AssmblyType.AOT) continue;
            files.Add(info.Name.Contains(".dll", StringComparison.Ordinal) ? info.Name : info.Name + ".dll");
        }
        return files;
    }

    // The loader's result codes are not acted on: one rejected image does not stop the others.
    internal IEnumerator LoadMetadataForAOTAssemblies(List<string>? AOTMetaAssemblyFiles)
    {
        if (AOTMetaAssemblyFiles != null)
        {
            foreach (string file in AOTMetaAssemblyFiles)
                CodeLoader.LoadSupplementaryMetadata(ReadBytesFromCache(file), SupplementaryMetadataMode.Superset);
        }
        yield return null;
    }
}
