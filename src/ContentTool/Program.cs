namespace ContentTool;

/// <summary>
/// The content tool: "build SRC OUT --platform P --version V --key PRIVATE_KEY_FILE" makes bundles, the signed
/// catalog and the package's content folder; "keygen PRIVATE_KEY_FILE" makes a signing key.
/// </summary>
public static class Program
{
    private const string Usage = """
        usage:
          ContentTool build SRC OUT --platform P --version V --key PRIVATE_KEY_FILE
                [--sequence N] [--catalog-id ID] [--cache-folder NAME] [--parallel N]
          ContentTool keygen PRIVATE_KEY_FILE [--force]
        """;

    public static int Main(string[] args)
    {
        try
        {
            return Run(args);
        }
        catch (UsageError e)
        {
            Console.Error.WriteLine("ContentTool: " + e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        catch (ToolError e)
        {
            Console.Error.WriteLine("ContentTool: error: " + e.Message);
            return 1;
        }
    }

    private static int Run(string[] args)
    {
        if (args.Length == 0) throw new UsageError("no command given");
        var (positional, named) = Split(args.Skip(1));
        switch (args[0])
        {
            case "build":
                if (positional.Count != 2) throw new UsageError($"build takes SRC and OUT, got {positional.Count} paths");
                var options = new BuildOptions
                {
                    Source = positional[0],
                    Output = positional[1],
                    Platform = Required(named, "platform"),
                    Version = Required(named, "version"),
                    KeyFile = Required(named, "key"),
                    Sequence = Take(named, "sequence") is { } sequence ? ParseSequence(sequence) : null,
                    MainCatalogId = Take(named, "catalog-id") ?? "MainCatalog",
                    CacheFolder = Take(named, "cache-folder") ?? Engine.Content.ContentSettings.DefaultCacheFolder,
                    MaxParallelDownloads = Take(named, "parallel") is { } n ? ParseCount(n) : 8,
                };
                RejectUnknown(named);
                var report = BuildCommand.Run(options);
                Console.WriteLine($"built {report.Bundles.Count} bundles ({report.Bundles.Count(b => !b.Source.Local)} remote, {report.Bundles.Count(b => b.Source.Local)} local)");
                Console.WriteLine($"remote:  {report.RemoteFolder} ({report.CatalogFileName}, sequence {report.Sequence}, hash {report.CatalogHash})");
                Console.WriteLine($"package: {report.PackageFolder}");
                return 0;
            case "keygen":
                if (positional.Count != 1) throw new UsageError("keygen takes the private key file to write");
                bool force = named.Remove("force");
                RejectUnknown(named);
                string publicKey = SigningKey.Create(positional[0], force);
                Console.WriteLine($"wrote {positional[0]} (keep it private) and {positional[0]}.pub");
                Console.WriteLine("public key: " + publicKey);
                return 0;
            default:
                throw new UsageError($"unknown command \"{args[0]}\"");
        }
    }

    private static (List<string> Positional, Dictionary<string, string?> Named) Split(IEnumerable<string> args)
    {
        var positional = new List<string>();
        var named = new Dictionary<string, string?>(StringComparer.Ordinal);
        using var e = args.GetEnumerator();
        while (e.MoveNext())
        {
            string arg = e.Current;
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                positional.Add(arg);
                continue;
            }
            string name = arg[2..];
            if (name == "force")
            {
                named[name] = null;
                continue;
            }
            if (!e.MoveNext()) throw new UsageError($"--{name} needs a value");
            named[name] = e.Current;
        }
        return (positional, named);
    }

    private static string Required(Dictionary<string, string?> named, string name) =>
        Take(named, name) ?? throw new UsageError($"--{name} is required");

    private static string? Take(Dictionary<string, string?> named, string name) =>
        named.Remove(name, out var value) ? value : null;

    private static void RejectUnknown(Dictionary<string, string?> named)
    {
        if (named.Count > 0) throw new UsageError($"unknown option --{named.Keys.First()}");
    }

    private static long ParseSequence(string text) =>
        long.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long n) && n >= 1
            ? n : throw new UsageError($"--sequence takes a whole number of 1 or more, got \"{text}\"");

    private static int ParseCount(string text) =>
        int.TryParse(text, out int n) && n is >= 1 and <= 64 ? n : throw new UsageError($"--parallel takes 1 to 64, got \"{text}\"");
}
