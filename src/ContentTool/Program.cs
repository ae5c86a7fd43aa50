/*
 * Reads the command line and runs a build or makes a key. Main parses the arguments against the
 * command tree from CreateCommand, lets help and version requests run themselves, and passes the
 * rest to Faults. Only a line without faults reaches Build or KeyGen, which turn the parsed values
 * into a call to BuildCommand.Run or SigningKey.Create and print the result. Static initializers
 * run in textual order, so the argument and option fields must stay above the Command property,
 * whose initializer puts them in the tree.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;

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

    /// <summary>
    /// Belongs to the build command; at the root, --version is the parser's own option that shows
    /// the tool's version.
    /// </summary>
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

    /// <summary>
    /// Nullable so that an absent option reads as null and Build can put in its default of 8.
    /// </summary>
    private static readonly Option<int?> ParallelOption = new("--parallel")
    {
        Description = "how many bundles the client downloads at once, 1 to 64 (default 8)",
        HelpName = "N",
        CustomParser = result =>
        {
            string text = result.Tokens[0].Value;
            // Both ends count: 1 and 64 pass, 0 and 65 are refused. The null returned after
            // AddError isn't used, because Faults passes the error on and Main stops.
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
            // NumberStyles.None takes digits only, so "+5", " 5" and "1,000" are refused. The
            // upper limit and the comparison with the key's last sequence are left to
            // BuildSequence.Next, which knows the key file.
            if (long.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long n) && n >= 1) return n;
            result.AddError($"--sequence takes a whole number of 1 or more, got \"{text}\"");
            return null;
        },
    };

    private static readonly Argument<string> KeyFileArgument = new("PRIVATE_KEY_FILE") { Description = "the private key file to write; its public key goes beside it (.pub)" };

    private static readonly Option<bool> ForceOption = new("--force") { Description = "replace an existing key", Arity = ArgumentArity.Zero };

    /// <summary>The command line: the build and keygen commands, --help and --version.</summary>
    public static RootCommand Command { get; } = CreateCommand();

    /// <summary>
    /// Exit codes: 0 for success, 1 when the work itself fails, 2 for a command line that can't
    /// run.
    /// </summary>
    public static int Main(string[] args)
    {
        // The commands have no action of their own, so a good build or keygen line has a null
        // Action and Main chooses the method itself. A ParseErrorAction is held back as well, so
        // that Faults words the errors instead of the parser.
        ParseResult line = Command.Parse(args);
        // --help and --version print and end here
        if (line.Action is not null and not ParseErrorAction) return line.Invoke();
        var faults = Faults(line);
        if (faults.Count > 0)
        {
            foreach (string fault in faults) Console.Error.WriteLine(ErrorPrefix + fault);
            // Empty at the root, so the hint reads "run ContentTool --help", and for a build "run
            // ContentTool build --help".
            string command = line.CommandResult.Command is RootCommand ? "" : line.CommandResult.Command.Name + " ";
            Console.Error.WriteLine("usage: " + Usage(line.CommandResult.Command));
            Console.Error.WriteLine($"run ContentTool {command}--help for the options");
            return 2;
        }
        try
        {
            // The root command can't get here, since Faults always reports something for it; what
            // isn't build is therefore keygen.
            return line.CommandResult.Command.Name == "build" ? Build(line) : KeyGen(line);
        }
        catch (Exception e) when (e is ToolException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(ErrorPrefix + e.Message);
            return 1;
        }
    }

    private const string ErrorPrefix = "ContentTool: error: ";

    /// <summary>The one-line usage of a command, or of the tool.</summary>
    public static string Usage(Command command) => command.Name switch
    {
        "build" => "ContentTool build SRC OUT --platform P --version V --key PRIVATE_KEY_FILE [options]",
        "keygen" => "ContentTool keygen PRIVATE_KEY_FILE [--force]",
        _ => "ContentTool build|keygen ARGUMENTS [options]",
    };

    private static int Build(ParseResult line)
    {
        // Faults has already turned away a line that lacks a required value, so GetRequiredValue
        // finds one. Absent optional values come back as null and get their defaults here, except
        // Sequence: null is what makes BuildSequence.Next take the number after the last.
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
        // Without --force an existing key file ends in a ToolException, which Main prints before
        // returning 1.
        string publicKey = SigningKey.Create(keyFile, line.GetValue(ForceOption));
        Console.WriteLine($"wrote {keyFile} (keep it private) and {keyFile}.pub");
        Console.WriteLine("public key: " + publicKey);
        return 0;
    }

    /// <summary>Everything that is wrong with the command line, in the tool's words; none when it can run.</summary>
    private static List<string> Faults(ParseResult line)
    {
        var faults = new List<string>();
        var command = line.CommandResult.Command;
        bool atRoot = command is RootCommand;
        // Tokens the parser could not place are split by a leading dash into unknown options and
        // stray words. An option is named without its value: "--foo=3" is reported as "--foo".
        var unknownOptions = line.UnmatchedTokens.Where(t => t.StartsWith('-')).ToList();
        faults.AddRange(unknownOptions.Select(t => $"unknown option {t.Split('=')[0]}"));
        var strays = line.UnmatchedTokens.Where(t => !t.StartsWith('-')).ToList();
        if (atRoot)
        {
            // Only the first stray word is taken for the command, so "bild a b" complains of
            // "bild" alone. Having no command is reported only if no unknown option was, and the
            // return skips checks that need a command.
            if (strays.Count > 0) faults.Add($"unknown command \"{strays[0]}\": use build or keygen");
            else if (faults.Count == 0) faults.Add("no command given: use build or keygen");
            return faults;
        }
        if (command.Name == "build")
        {
            // Words beyond SRC and OUT end up among the strays, so adding the three counts gives
            // what was typed: three paths count as 1 + 1 + 1, a single one as 1 + 0 + 0.
            int paths = (line.GetResult(SourceArgument)?.Tokens.Count ?? 0) + (line.GetResult(OutputArgument)?.Tokens.Count ?? 0) + strays.Count;
            if (paths != 2) faults.Add($"build takes SRC and OUT, got {paths} paths");
        }
        else if (strays.Count > 0)
        {
            faults.Add($"unexpected argument \"{strays[0]}\"");
        }
        else if ((line.GetResult(KeyFileArgument)?.Tokens.Count ?? 0) == 0)
        {
            faults.Add("keygen takes PRIVATE_KEY_FILE, the key file to write");
        }
        // The parser also makes implicit results for options nobody typed; those don't count as
        // given.
        var given = command.Options.Where(o => line.GetResult(o) is { Implicit: false }).ToList();
        // An option typed without a value is given, so it isn't listed here but among the empty
        // ones below, and gets one message instead of two.
        var missing = command.Options.Where(o => o.Required && !given.Contains(o)).Select(o => o.Name).ToList();
        if (missing.Count > 0) faults.Add($"{command.Name} needs {Join(missing)}");
        // --force has an arity of zero, so it can be neither empty nor repeated by these tests.
        var empty = given.Where(o => o.Arity.MinimumNumberOfValues > 0 && line.GetResult(o)!.Tokens.Count == 0).ToList();
        faults.AddRange(empty.Select(o => $"{o.Name} needs a value ({o.HelpName})"));
        // The parser gathers the values of a repeated option in one result: "--key a --key b"
        // holds two tokens and is reported as given 2 times.
        var repeated = given.Where(o => o.Arity.MaximumNumberOfValues == 1 && line.GetResult(o)!.Tokens.Count > 1).ToList();
        faults.AddRange(repeated.Select(o => $"{o.Name} is given {line.GetResult(o)!.Tokens.Count} times; give it once"));
        // the parser's own words only for the values given; what is missing or unknown is said above, all at once
        foreach (var error in line.Errors)
        {
            // An error may hang on the option or on the argument inside it; both lead back to the
            // option.
            var option = error.SymbolResult switch
            {
                OptionResult o => o.Option,
                ArgumentResult { Parent: OptionResult o } => o.Option,
                _ => null,
            };
            // Leaves mainly values that were refused, such as "--parallel 99"; options already
            // reported as empty or repeated are passed over.
            if (option != null && given.Contains(option) && !empty.Contains(option) && !repeated.Contains(option) && !faults.Contains(error.Message)) faults.Add(error.Message);
        }
        // Catches parser errors that none of the checks above put into words, so an empty result
        // means that the parser had none either.
        if (faults.Count == 0) faults.AddRange(line.Errors.Select(e => e.Message));
        return faults;
    }

    /// <summary>
    /// Needs at least one name. One stands alone; three give "--platform, --version and --key".
    /// </summary>
    private static string Join(List<string> names) =>
        names.Count == 1 ? names[0] : string.Join(", ", names.Take(names.Count - 1)) + " and " + names[^1];

    private static RootCommand CreateCommand()
    {
        // The parser fills arguments by position, so SRC must come before OUT. The order of the
        // options decides the order in which Faults lists missing ones.
        var build = new Command("build", "build the bundles, the signed catalog and the package's content folder from SRC into OUT")
        {
            SourceArgument, OutputArgument, PlatformOption, VersionOption, KeyOption, SequenceOption, CatalogIdOption, CacheFolderOption, ParallelOption,
        };
        var keygen = new Command("keygen", "make an ECDSA P-256 signing key") { KeyFileArgument, ForceOption };
        var command = new RootCommand("The content tool: builds the content of one platform from a folder of assets, and makes the key that signs it.")
        {
            build, keygen,
        };
        // RootCommand brings its help and version options along, so only their descriptions are
        // replaced here.
        foreach (var option in command.Options)
        {
            if (option is System.CommandLine.Help.HelpOption) option.Description = "show the usage and exit";
            else if (option is System.CommandLine.VersionOption) option.Description = "show the version and exit";
        }
        return command;
    }
}
