namespace Engine.Tests.Resources;

/// <summary>A temporary resources folder with a running host that reads from it.</summary>
public sealed class ResourceFolder : IDisposable
{
    public ResourceFolder()
    {
        Root = Directory.CreateTempSubdirectory("resources-tests-").FullName;
        Host = StartHost();
    }

    public string Root { get; }

    public EngineHost Host { get; private set; }

    public EngineHost StartHost() => new EngineHost(new EngineHostOptions { KeepLogLines = true, App = new AppSettings { ResourcesPath = Root } }).Start();

    /// <summary>Replaces the host with a fresh one on the same folder.</summary>
    public void RestartHost()
    {
        Host.Dispose();
        Host = StartHost();
    }

    /// <summary>Writes a picture of the given size whose pixel (x, y from the top) is (x, y, 7, 255).</summary>
    public void Picture(string path, int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)x, (byte)y, 7, 255);
            }
        }
        string file = FullName(path + ".png");
        PngWriter.Write(file, width, height, rgba);
    }

    public void Text(string relativeFile, string content) => File.WriteAllText(FullName(relativeFile), content);

    public void Bytes(string relativeFile, byte[] content) => File.WriteAllBytes(FullName(relativeFile), content);

    private string FullName(string relativeFile)
    {
        string file = Path.Combine(Root, relativeFile);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        return file;
    }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(Root, recursive: true);
    }
}
