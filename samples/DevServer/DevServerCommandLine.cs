using System.CommandLine;
using System.Globalization;

namespace DevServer;

/// <summary>
/// Reads the program's options: --port N, --content DIR, --prefix PATH, --policy DIR (default: the sample pages),
/// --quiet. A folder is read from the working directory and given on as a full path.
/// </summary>
public static class DevServerCommandLine
{
    private static readonly Option<int> PortOption = ValueOption("--port", "N", "the loopback port to listen on; 0 (the default) takes any free one", ParsePort);

    private static readonly Option<string?> ContentOption = ValueOption<string?>("--content", "DIR", "serve DIR's files (a platform folder, then the file) with byte ranges and ETags", value => ExistingFolder("--content", value));

    private static readonly Option<string?> PrefixOption = ValueOption<string?>("--prefix", "PATH", "the path the content is served under (default /web/resources/mist/)", ParsePrefix);

    private static readonly Option<string?> PolicyOption = ValueOption<string?>("--policy", "DIR", "serve DIR's policy pages under /tarn/html/ (default: the sample pages)", value => ExistingFolder("--policy", value));

    private static readonly Option<bool> QuietOption = new("--quiet") { Description = "log no requests", Arity = ArgumentArity.Zero };

    /// <summary>The command line: the options above, --help and --version.</summary>
    public static RootCommand Command { get; } = CreateCommand();

    /// <summary>The options the arguments give, and whether requests are logged.</summary>
    /// <exception cref="ArgumentException">An argument is unknown, lacks its value or has a bad one; the message names it.</exception>
    public static (DevServerOptions Options, bool Quiet) Parse(IReadOnlyList<string> args) => From(Command.Parse(args));

    /// <summary>The options of a parsed command line, and whether requests are logged.</summary>
    /// <exception cref="ArgumentException">An argument is unknown, lacks its value or has a bad one; the message names it.</exception>
    public static (DevServerOptions Options, bool Quiet) From(ParseResult line)
    {
        ArgumentNullException.ThrowIfNull(line);
        if (line.UnmatchedTokens.Count > 0) throw new ArgumentException($"unknown argument \"{line.UnmatchedTokens[0]}\"");
        if (line.Errors.Count > 0) throw new ArgumentException(line.Errors[0].Message);
        var options = new DevServerOptions
        {
            Port = line.GetValue(PortOption),
            ContentRoot = line.GetValue(ContentOption),
            PolicyRoot = line.GetValue(PolicyOption),
        };
        if (line.GetValue(PrefixOption) is { } prefix) options.ContentPathPrefix = prefix;
        return (options, line.GetValue(QuietOption));
    }

    private static RootCommand CreateCommand()
    {
        var command = new RootCommand("The development server: game server, content server and policy pages on 127.0.0.1.")
        {
            PortOption, ContentOption, PrefixOption, PolicyOption, QuietOption,
        };
        foreach (var option in command.Options)
        {
            if (option is System.CommandLine.Help.HelpOption) option.Description = "show the options and exit";
            else if (option is VersionOption) option.Description = "show the version and exit";
        }
        return command;
    }

    /// <summary>An option with one value, read by <paramref name="parse"/>; a missing value fails naming the option.</summary>
    private static Option<T> ValueOption<T>(string name, string valueName, string description, Func<string, T> parse) => new(name)
    {
        Description = description,
        HelpName = valueName,
        // zero values reach the parser, so a missing value is reported in the program's own words
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = result =>
        {
            if (result.Tokens.Count == 0)
            {
                result.AddError($"{name} needs a value");
                return default!;
            }
            try
            {
                return parse(result.Tokens[0].Value);
            }
            catch (ArgumentException e)
            {
                result.AddError(e.Message);
                return default!;
            }
        },
    };

    private static string ExistingFolder(string name, string value)
    {
        if (string.IsNullOrWhiteSpace(value)) throw new ArgumentException($"{name} needs a folder, got an empty value");
        string full = Path.GetFullPath(value);
        if (!Directory.Exists(full)) throw new ArgumentException($"{name} \"{value}\": no such folder ({full})");
        return full;
    }

    private static string ParsePrefix(string prefix) =>
        DevServerHost.IsContentPathPrefix(prefix) ? prefix : throw new ArgumentException($"--prefix \"{prefix}\" {DevServerHost.ContentPathPrefixRule}");

    private static int ParsePort(string port) =>
        int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out int number) && number <= 65535
            ? number
            : throw new ArgumentException($"--port \"{port}\" is not a port number (0 to 65535)");
}
