using ContentTool;

namespace TestSupport;

/// <summary>Content of random, uncompressed bundles built by the content tool with a fresh key, for download figures.</summary>
public static class RandomBundleContent
{
    /// <summary>Builds COUNT bundles of SIZE random bytes into FOLDER/out (its package/ and remote/ folders).</summary>
    public static BuildReport Build(string folder, int count, int size, string platform)
    {
        string source = Path.Combine(folder, "src");
        var random = new Random(count);
        byte[] bytes = new byte[size];
        for (int i = 0; i < count; i++)
        {
            string bundle = Path.Combine(source, $"b{i:000}");
            Directory.CreateDirectory(bundle);
            random.NextBytes(bytes);
            File.WriteAllBytes(Path.Combine(bundle, $"data{i:000}.bytes"), bytes);
            File.WriteAllText(Path.Combine(bundle, "bundle.json"), "{\"compress\": false}");
        }
        string key = Path.Combine(folder, "key.pem");
        SigningKey.Create(key, overwrite: true);
        var report = BuildCommand.Run(new BuildOptions { Source = source, Output = Path.Combine(folder, "out"), Platform = platform, Version = "1.0", KeyFile = key });
        Directory.Delete(source, recursive: true);
        return report;
    }
}
