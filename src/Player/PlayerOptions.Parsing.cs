using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Engine.Platform;

namespace Player;

public sealed partial class PlayerOptions
{
    private static readonly Dictionary<string, PlatformId> Platforms = new(StringComparer.OrdinalIgnoreCase)
    {
        ["android"] = PlatformId.AndroidPlayer,
        ["ios"] = PlatformId.IosPlayer,
        ["windows"] = PlatformId.WindowsPlayer,
        ["webgl"] = PlatformId.WebPlayer,
        ["mac"] = PlatformId.MacPlayer,
        ["linux"] = PlatformId.LinuxPlayer,
    };

    private static readonly Option<LaunchVariant?> VariantOption = ValueOption<LaunchVariant?>(
        "--variant", "standard|mini-program", "which built-in package runs (default standard)",
        "standard or mini-program", value => ParseVariant(value));

    private static readonly Option<string?> PackageOption = ValueOption<string?>(
        "--package", "PATH", "run another app package (a zip archive with assets/GameConfig.json and assets/aa/)",
        "the path of an app package (zip archive)", value => ExistingFile("--package", value));

    private static readonly Option<PlatformId?> PlatformOption = ValueOption<PlatformId?>(
        "--platform", "NAME", "the platform the launcher believes it runs on: android (default), ios, windows, webgl, mac, linux",
        PlatformNames, value => ParsePlatform(value));

    private static readonly Option<(int Width, int Height)?> SizeOption = ValueOption<(int Width, int Height)?>(
        "--size", "WxH", "window size in pixels (default 540x1170, half the design stage); a size the screen cannot hold opens smaller, keeping its aspect",
        "WxH, for example 540x1170", value => ParseSize(value));

    private static readonly Option<bool> HeadlessOption = Flag("--headless", "run without a window");

    private static readonly Option<int?> FramesOption = ValueOption<int?>(
        "--frames", "N", "stop after N frames",
        "a number of frames, 1 or more", value => ParseInt("--frames", value, 1, int.MaxValue, "a number of frames, 1 or more"));

    private static readonly Option<bool> ExitWhenEnteredOption = Flag("--exit-when-entered", "stop once the downloaded game has been entered");

    private static readonly Option<string?> ScreenshotOption = ValueOption<string?>(
        "--screenshot", "FILE", "save the last frame as a PNG file (needs a window)",
        "a PNG file name", ParseScreenshot);

    private static readonly Option<string?> DataOption = ValueOption<string?>(
        "--data", "DIR", "the persistent data: preferences, the content cache, the log (default $XDG_DATA_HOME/launcher-player)",
        "a folder for the persistent data", value => ParseFolder("--data", value));

    private static readonly Option<bool> ResetOption = Flag("--reset", "clear the persistent data first: the next run is a first run again");

    private static readonly Option<PermissionAnswer?> PermissionOption = ValueOption<PermissionAnswer?>(
        "--permission", "grant|deny|ask", "how the host shell answers the phone-state permission (default grant; ask: a question on the terminal)",
        "grant, deny or ask", value => ParsePermission(value));

    private static readonly Option<int?> PortOption = ValueOption<int?>(
        "--port", "N", "port of the built-in development server, 0 for any free one (default: the one the package's GameConfig.json names, 8480)",
        PortRange, value => ParseInt("--port", value, 0, 65535, PortRange));

    private static readonly Option<bool> NoServerOption = Flag("--no-server", "start no development server: the package's SERVER_URL must then answer, the policy pages included");

    private const string PortRange = "a TCP port from 0 to 65535";

    /// <summary>The command line: the options above, --help and --version.</summary>
    public static RootCommand Command { get; } = CreateCommand();

    private static string PlatformNames => string.Join(", ", Platforms.Keys);

    /// <summary>Reads the command line; fails with a message naming the option, the value and what it expects.</summary>
    public static PlayerOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        return From(Command.Parse(args));
    }

    /// <summary>The options of a parsed command line.</summary>
    /// <exception cref="PlayerOptionsException">The line has an unknown option, a missing or bad value, or options that exclude each other.</exception>
    public static PlayerOptions From(ParseResult line)
    {
        ArgumentNullException.ThrowIfNull(line);
        if (line.UnmatchedTokens.Count > 0) throw new PlayerOptionsException(Unexpected(line, line.UnmatchedTokens[0]));
        if (line.Errors.Count > 0) throw new PlayerOptionsException(line.Errors[0].Message);
        var options = new PlayerOptions
        {
            PackagePath = line.GetValue(PackageOption),
            Variant = line.GetValue(VariantOption) ?? LaunchVariant.Standard,
            Platform = line.GetValue(PlatformOption) ?? PlatformId.AndroidPlayer,
            Headless = line.GetValue(HeadlessOption),
            Frames = line.GetValue(FramesOption),
            ExitWhenEntered = line.GetValue(ExitWhenEnteredOption),
            ScreenshotFile = line.GetValue(ScreenshotOption),
            DataPath = line.GetValue(DataOption) ?? DefaultDataPath(),
            Reset = line.GetValue(ResetOption),
            Permission = line.GetValue(PermissionOption) ?? PermissionAnswer.Grant,
            Port = line.GetValue(PortOption),
            NoServer = line.GetValue(NoServerOption),
        };
        if (line.GetValue(SizeOption) is { } size) (options.Width, options.Height) = size;
        if (line.GetResult(VariantOption) != null && options.PackagePath != null)
            throw new PlayerOptionsException("--variant chooses a built-in package and --package another one; give only one of them");
        if (options.Variant == LaunchVariant.MiniProgram)
            options.PackagePath = Path.Combine(AppContext.BaseDirectory, MiniProgramPackageFileName);
        if (options.Headless && options.ScreenshotFile != null)
            throw new PlayerOptionsException("--screenshot needs a window; it cannot be used with --headless");
        if (options.Port != null && options.NoServer)
            throw new PlayerOptionsException("--port sets the port of the development server, which --no-server turns off");
        return options;
    }

    private static RootCommand CreateCommand()
    {
        var command = new RootCommand("The launcher player: runs an app package's launcher in a desktop window.")
        {
            VariantOption, PackageOption, PlatformOption, SizeOption, HeadlessOption, FramesOption, ExitWhenEnteredOption,
            ScreenshotOption, DataOption, ResetOption, PermissionOption, PortOption, NoServerOption,
        };
        foreach (var option in command.Options)
        {
            if (option is System.CommandLine.Help.HelpOption) option.Description = "show the options and exit";
            else if (option is VersionOption) option.Description = "show the version and exit";
        }
        return command;
    }

    /// <summary>An option with one value, read by <paramref name="parse"/>; a missing value fails saying what it expects.</summary>
    private static Option<T> ValueOption<T>(string name, string valueName, string description, string expected, Func<string, T> parse) => new(name)
    {
        Description = description,
        HelpName = valueName,
        // zero values reach the parser, so a missing value is reported with what the option expects
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = result =>
        {
            if (result.Tokens.Count == 0)
            {
                result.AddError($"{name} needs a value: {expected}");
                return default!;
            }
            try
            {
                return parse(result.Tokens[0].Value);
            }
            catch (PlayerOptionsException e)
            {
                result.AddError(e.Message);
                return default!;
            }
        },
    };

    private static Option<bool> Flag(string name, string description) => new(name) { Description = description, Arity = ArgumentArity.Zero };

    private static string Unexpected(ParseResult line, string token)
    {
        // "--headless=yes" reaches here as the flag followed by the argument "yes"
        var tokens = line.Tokens;
        for (int i = 1; i < tokens.Count; i++)
        {
            if (tokens[i].Value == token && tokens[i].Type == TokenType.Argument && tokens[i - 1].Type == TokenType.Option
                && line.RootCommandResult.Command.Options.FirstOrDefault(o => o.Name == tokens[i - 1].Value) is { Arity.MaximumNumberOfValues: 0 })
                return $"{tokens[i - 1].Value} takes no value, got \"{token}\"";
        }
        return token.StartsWith('-')
            ? $"unknown option {token.Split('=')[0]}"
            : $"unexpected argument \"{token}\": options start with --";
    }

    private static PlatformId ParsePlatform(string value) =>
        Platforms.TryGetValue(value, out var id) ? id
            : throw new PlayerOptionsException($"--platform \"{value}\" is not a platform: use one of {PlatformNames}");

    private static LaunchVariant ParseVariant(string value) => value.ToLowerInvariant() switch
    {
        "standard" => LaunchVariant.Standard,
        "mini-program" => LaunchVariant.MiniProgram,
        _ => throw new PlayerOptionsException($"--variant \"{value}\" is not a variant: use standard or mini-program"),
    };

    private static PermissionAnswer ParsePermission(string value) => value.ToLowerInvariant() switch
    {
        "grant" => PermissionAnswer.Grant,
        "deny" => PermissionAnswer.Deny,
        "ask" => PermissionAnswer.Ask,
        _ => throw new PlayerOptionsException($"--permission \"{value}\" is not an answer: use grant, deny or ask"),
    };

    private static (int Width, int Height) ParseSize(string value)
    {
        string[] parts = value.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w >= 1 && h >= 1 && w <= MaxSide && h <= MaxSide)
            return (w, h);
        throw new PlayerOptionsException($"--size \"{value}\" is not a size: use WxH with whole pixels from 1 to {MaxSide}, for example 540x1170");
    }

    private static int ParseInt(string name, string value, int min, int max, string expected)
    {
        if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max) return n;
        throw new PlayerOptionsException($"{name} \"{value}\" is not valid: use {expected}");
    }

    private static string ExistingFile(string name, string value)
    {
        string full = Path.GetFullPath(value);
        if (!File.Exists(full)) throw new PlayerOptionsException($"{name} \"{value}\": no such file ({full})");
        return full;
    }

    private static string ParseFolder(string name, string value)
    {
        if (string.IsNullOrWhiteSpace(value)) throw new PlayerOptionsException($"{name} needs a folder, got an empty value");
        string full = Path.GetFullPath(value);
        if (File.Exists(full)) throw new PlayerOptionsException($"{name} \"{value}\" is a file; give a folder");
        return full;
    }

    private static string ParseScreenshot(string value)
    {
        if (string.IsNullOrWhiteSpace(value)) throw new PlayerOptionsException("--screenshot needs a file name, got an empty value");
        if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new PlayerOptionsException($"--screenshot \"{value}\": screenshots are PNG files; use a name ending in .png");
        string full = Path.GetFullPath(value);
        if (Directory.Exists(full)) throw new PlayerOptionsException($"--screenshot \"{value}\" is a folder; give a file name");
        return full;
    }
}
