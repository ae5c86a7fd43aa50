/*
 * Loads the real resource files through a running host, so a damaged picture, sidecar or material
 * fails here and not in the player. The constructor starts the host over the repository's resource
 * folder; the tests then load by path and use the host's captured warnings as the sign of trouble.
 */
using System.Text.Json;
using Engine.Resources;

namespace Engine.Tests.Resources;

/// <summary>The built-in resources the player ships: every picture with its sidecar and the material load cleanly.</summary>
public sealed class RepositoryResourcesTests : IDisposable
{
    private readonly string root = RepositoryFolders.Resources;
    private readonly EngineHost host;

    public RepositoryResourcesTests() =>
        host = new EngineHost(new EngineHostOptions { KeepLogLines = true, App = new AppSettings { ResourcesPath = root } }).Start();


    [Fact]
    public void EveryShippedPictureLoadsAsASpriteWithItsSidecarsBorder()
    {
        // Turns each file into the form LoadSprite expects: relative to the root, with forward
        // slashes, and without the 4 characters of ".png".
        var pictures = Directory.GetFiles(Path.Combine(root, "APP", "launch"), "*.png")
            .Concat(Directory.GetFiles(Path.Combine(root, "XCX", "launch"), "*.png"))
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')[..^4])
            .ToArray();

        // With no pictures found the loop would pass without checking anything.
        Assert.NotEmpty(pictures);
        foreach (string path in pictures)
        {
            var sprite = BuiltinResources.LoadSprite(path);
            Assert.True(sprite != null, $"{path} did not load: {string.Join("; ", host.Capture.Messages(LogLevel.Warning))}");
            string sidecar = Path.Combine(root, path + ".json");
            // A sidecar without a border is allowed, and its border is then not compared.
            if (File.Exists(sidecar) && JsonDocument.Parse(File.ReadAllText(sidecar)).RootElement.TryGetProperty("border", out var border))
            {
                var b = border.EnumerateArray().Select(v => v.GetSingle()).ToArray();
                Assert.Equal(new Vector4(b[0], b[1], b[2], b[3]), sprite.Border);
            }
        }
        // A picture may load and still cause a warning, so the log must be empty too.
        Assert.Empty(host.Capture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void ThePureColourMaterialLoads()
    {
        var material = BuiltinResources.LoadMaterial("ColorPicMeterial");

        // A material that did not load gives null here and fails the same check.
        Assert.False(string.IsNullOrEmpty(material?.Shader));
    }

    public void Dispose() => host.Dispose();
}
