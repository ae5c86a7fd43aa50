using System.CommandLine;
using System.CommandLine.Parsing;
using Engine.Platform;

namespace Player;

/// <summary>
/// The player's command line as System.CommandLine reads it: the options, --help and --version. Built on first use
/// only: the common line is read without it (<see cref="PlayerOptions.TryParseCommon"/>).
/// </summary>
internal static class PlayerCommandLine
{
    public static readonly Option<BuiltinPackage?> VariantOption = ValueOption<BuiltinPackage?>(
        "--variant", "standard|mini-program", "which built-in package runs (default standard)",
        "standard or mini-program", value => PlayerOptions.ParseVariant(value));

    public static readonly Option<string?> PackageOption = ValueOption<string?>(
        "--package", "PATH", "run another app package (a zip archive with assets/GameConfig.json and assets/aa/)",
        "the path of an app package (zip archive)", value => PlayerOptions.ExistingFile("--package", value));

    public static readonly Option<PlatformId?> PlatformOption = ValueOption<PlatformId?>(
        "--platform", "NAME", "the platform the launcher believes it runs on: android (default), ios, windows, webgl, mac, linux",
        PlayerOptions.PlatformNames, value => PlayerOptions.ParsePlatform(value));

    public static readonly Option<(int Width, int Height)?> SizeOption = ValueOption<(int Width, int Height)?>(
        "--size", "WxH", "window size in pixels (default 540x1170, half the design stage); a size the screen cannot hold opens smaller, keeping its aspect",
        "WxH, for example 540x1170", value => PlayerOptions.ParseSize(value));

    public static readonly Option<bool> HeadlessOption = Flag("--headless", "run without a window");

    public static readonly Option<int?> FramesOption = ValueOption<int?>(
        "--frames", "N", "stop after N frames",
        PlayerOptions.FrameCount, value => PlayerOptions.ParseInt("--frames", value, 1, int.MaxValue, PlayerOptions.FrameCount));

    public static readonly Option<bool> ExitWhenEnteredOption = Flag("--exit-when-entered", "stop once the downloaded game has been entered");

    public static readonly Option<string?> ScreenshotOption = ValueOption<string?>(
        "--screenshot", "FILE", "save the last frame as a PNG file (needs a window)",
        "a PNG file name", PlayerOptions.ParseScreenshot);

    public static readonly Option<string?> DataOption = ValueOption<string?>(
        "--data", "DIR", "the persistent data: preferences, the content cache, the log (default $XDG_DATA_HOME/launcher-player)",
        "a folder for the persistent data", value => PlayerOptions.ParseFolder("--data", value));

    public static readonly Option<bool> ResetOption = Flag("--reset", "clear the persistent data first: the next run is a first run again");

    public static readonly Option<PermissionAnswer?> PermissionOption = ValueOption<PermissionAnswer?>(
        "--permission", "grant|deny|ask", "how the host shell answers the phone-state permission (default grant; ask: a question on the terminal)",
        "grant, deny or ask", value => PlayerOptions.ParsePermission(value));

    public static readonly Option<int?> PortOption = ValueOption<int?>(
        "--port", "N", "port of the built-in development server, 0 for any free one (default: the one the package's GameConfig.json names, 8480)",
        PlayerOptions.PortRange, value => PlayerOptions.ParseInt("--port", value, 0, 65535, PlayerOptions.PortRange));

    public static readonly Option<bool> NoServerOption = Flag("--no-server", "start no development server: the package's SERVER_URL must then answer, the policy pages included");

    public static RootCommand Root { get; } = CreateCommand();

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

    public static string Unexpected(ParseResult line, string token)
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
}
