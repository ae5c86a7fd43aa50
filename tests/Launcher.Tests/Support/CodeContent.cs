using System.Text;
using ContentTool;
using Engine.Content;

namespace Launcher.Tests.Support;

/// <summary>
/// Packaged content with the code label, built by the content tool into a temporary folder: one local bundle
/// (by default "assembly", so all its assets carry that label). The package becomes the host's streaming assets.
/// </summary>
internal sealed class CodeContent : IDisposable
{
    public CodeContent(string bundleFolder = "assembly")
    {
        Root = Directory.CreateTempSubdirectory("code-content-").FullName;
        Folder = Path.Combine(Root, "src", bundleFolder);
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Path.Combine(Folder, "bundle.json"), """{"local": true}""");
        SigningKey.Create(KeyFile, overwrite: false);
    }

    public string Root { get; }

    public string Persistent => Path.Combine(Root, "data");

    public string Streaming => Path.Combine(Root, "out", "package");

    private string Folder { get; }

    private string KeyFile => Path.Combine(Root, "key.pem");

    /// <summary>Adds an asset by its file name; the asset's name is the file name without its last extension.</summary>
    public CodeContent Add(string fileName, byte[] bytes)
    {
        File.WriteAllBytes(Path.Combine(Folder, fileName), bytes);
        return this;
    }

    public CodeContent Add(string fileName, string text) => Add(fileName, Encoding.UTF8.GetBytes(text));

    /// <summary>Builds the package and points the host at it.</summary>
    public void Install(EngineHost host)
    {
        BuildCommand.Run(new BuildOptions
        {
            Source = Path.Combine(Root, "src"),
            Output = Path.Combine(Root, "out"),
            Platform = "Android",
            Version = "1.0",
            KeyFile = KeyFile,
        });
        host.App.StreamingAssetsPath = Streaming;
        host.App.PersistentDataPath = Persistent;
        var init = ContentSystem.Initialize();
        if (!host.RunUntil(() => init.IsDone, 2000) || init.Status != OperationStatus.Succeeded)
            throw new InvalidOperationException($"the content system did not start: {init.Error}");
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
