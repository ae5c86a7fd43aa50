using System.CommandLine;
using System.CommandLine.Invocation;

namespace ContentTool;

/// <summary>
/// The content tool: "build SRC OUT --platform P --version V --key PRIVATE_KEY_FILE" makes bundles, the signed
/// catalog and the package's content folder; "keygen PRIVATE_KEY_FILE" makes a signing key.
/// </summary>
public static class Program
{
    private static readonly Argument<string> SourceArgument = new("SRC") { Description = "the folder of assets: one bundle per folder in it" };

    private static readonly Argument<string> OutputArgument = new("OUT") { Description = "the output folder: OUT/remote/PLATFORM/ for the content server, OUT/package/aa/ for the package" };

    private static readonly Option<string> PlatformOption = new("--platform") { Description = "the platform folder of the remote layout: Android, IOS, WebGL", HelpName = "P", Required = true };

    private static readonly Option<string> VersionOption = new("--version") { Description = "the app version; it names the remote catalog (catalog_V.json)", HelpName = "V", Required = true };

    private static readonly Option<string> KeyOption = new("--key") { Description = "the private key file that signs the catalog", HelpName = "PRIVATE_KEY_FILE", Required = true };

    private static readonly Option<string> CatalogIdOption = new("--catalog-id")
    {
        Description = "the main catalog's id (default MainCatalog)",
        HelpName = "ID",
    };

    private static readonly Option<string> CacheFolderOption = new("--cache-folder")
    {
        Description = $"the folder of the client's content cache (default {Engine.Content.ContentSettings.DefaultCacheFolder})",
        HelpName = "NAME",
    };

    private static readonly Option<int?> ParallelOption = new("--parallel")
    {
        Description = "how many bundles the client downloads at once, 1 to 64 (default 8)",
        HelpName = "N",
        CustomParser = result =>
        {
            string text = result.Tokens[0].Value;
            if (int.TryParse(text, out int n) && n is >= 1 and <= 64) return n;
            result.AddError($"--parallel takes 1 to 64, got \"{text}\"");
            return null;
        },
    };

    private static readonly Option<long?> SequenceOption = new("--sequence")
    {
        Description = "the catalog's sequence, raised with every build (default: one more than the last build signed with the key)",
        HelpName = "N",
        CustomParser = result =>
        {
            string text = result.Tokens[0].Value;
            if (long.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long n) && n >= 1) return n;
            result.AddError($"--sequence takes a whole number of 1 or more, got \"{text}\"");
            return null;
        },
    };

    private static readonly Argument<string> KeyFileArgument = new("PRIVATE_KEY_FILE") { Description = "the private key file to write; its public key goes beside it (.pub)" };

    private static readonly Option<bool> ForceOption = new("--force") { Description = "replace an existing key", Arity = ArgumentArity.Zero };

    /// <summary>The command line: the build and keygen commands, --help and --version.</summary>
    public static RootCommand Command { get; } = CreateCommand();

    public static int Main(string[] args)
    {
        ParseResult line = Command.Parse(args);
        // --help and --version print and end here
        if (line.Action is not null and not ParseErrorAction) return line.Invoke();
        string? fault = Fault(line);
        if (fault != null)
        {
            Console.Error.WriteLine("ContentTool: " + fault);
            Console.Error.WriteLine($"run ContentTool {(line.CommandResult.Command is RootCommand ? "" : line.CommandResult.Command.Name + " ")}--help to see the usage");
            return 2;
        }
        try
        {
            return line.CommandResult.Command.Name == "build" ? Build(line) : KeyGen(line);
        }
        catch (ToolException e)
        {
            Console.Error.WriteLine("ContentTool: error: " + e.Message);
            return 1;
        }
    }

    private static int Build(ParseResult line)
    {
        var options = new BuildOptions
        {
            Source = line.GetRequiredValue(SourceArgument),
            Output = line.GetRequiredValue(OutputArgument),
            Platform = line.GetRequiredValue(PlatformOption),
            Version = line.GetRequiredValue(VersionOption),
            KeyFile = line.GetRequiredValue(KeyOption),
            MainCatalogId = line.GetValue(CatalogIdOption) ?? "MainCatalog",
            CacheFolder = line.GetValue(CacheFolderOption) ?? Engine.Content.ContentSettings.DefaultCacheFolder,
            MaxParallelDownloads = line.GetValue(ParallelOption) ?? 8,
            Sequence = line.GetValue(SequenceOption),
        };
        var report = BuildCommand.Run(options);
        Console.WriteLine($"built {report.Bundles.Count} bundles ({report.Bundles.Count(b => !b.Source.Local)} remote, {report.Bundles.Count(b => b.Source.Local)} local)");
        Console.WriteLine($"remote:  {report.RemoteFolder} ({report.CatalogFileName}, sequence {report.Sequence}, hash {report.CatalogHash})");
        Console.WriteLine($"package: {report.PackageFolder}");
        return 0;
    }

    private static int KeyGen(ParseResult line)
    {
        string keyFile = line.GetRequiredValue(KeyFileArgument);
        string publicKey = SigningKey.Create(keyFile, line.GetValue(ForceOption));
        Console.WriteLine($"wrote {keyFile} (keep it private) and {keyFile}.pub");
        Console.WriteLine("public key: " + publicKey);
        return 0;
    }

    /// <summary>What is wrong with the command line, in the tool's words; none when it can run.</summary>
    private static string? Fault(ParseResult line)
    {
        bool atRoot = line.CommandResult.Command is RootCommand;
        string? unknownOption = line.UnmatchedTokens.FirstOrDefault(t => t.StartsWith('-'));
        if (unknownOption != null) return $"unknown option {unknownOption.Split('=')[0]}";
        if (line.CommandResult.Command.Name == "build")
        {
            int paths = (line.GetResult(SourceArgument)?.Tokens.Count ?? 0) + (line.GetResult(OutputArgument)?.Tokens.Count ?? 0)
                + line.UnmatchedTokens.Count;
            if (paths != 2) return $"build takes SRC and OUT, got {paths} paths";
        }
        if (line.UnmatchedTokens.Count > 0)
        {
            string token = line.UnmatchedTokens[0];
            return atRoot ? $"unknown command \"{token}\": use build or keygen" : $"unexpected argument \"{token}\"";
        }
        if (atRoot) return "no command given: use build or keygen";
        return line.Errors.Count > 0 ? line.Errors[0].Message : null;
    }

    private static RootCommand CreateCommand()
    {
        var build = new Command("build", "build the bundles, the signed catalog and the package's content folder from SRC into OUT")
        {
            SourceArgument, OutputArgument, PlatformOption, VersionOption, KeyOption, SequenceOption, CatalogIdOption, CacheFolderOption, ParallelOption,
        };
        var keygen = new Command("keygen", "make an ECDSA P-256 signing key") { KeyFileArgument, ForceOption };
        var command = new RootCommand("The content tool: builds the content of one platform from a folder of assets, and makes the key that signs it.")
        {
            build, keygen,
        };
        foreach (var option in command.Options)
        {
            if (option is System.CommandLine.Help.HelpOption) option.Description = "show the usage and exit";
            else if (option is System.CommandLine.VersionOption) option.Description = "show the version and exit";
        }
        return command;
    }
}
