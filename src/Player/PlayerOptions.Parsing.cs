/*
 * Turns the command-line arguments into a PlayerOptions by one of two routes. TryParseCommon walks
 * the plain forms by hand; Parse and From go through System.CommandLine and word the errors. Both
 * fill a new instance through its private setters and end in Complete, which checks the
 * combinations and settles the package path, so a rule placed there holds for either route. The
 * value readers at the end throw PlayerOptionsException, which the quick route turns into false. A
 * caller that gets false must run the full parser to get options or a message.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Engine.Platform;

namespace Player;

public sealed partial class PlayerOptions
{
    /// <summary>
    /// The keys ignore case, so "Android" and "android" both match, and they also supply the list
    /// of names in the error message, so a new entry shows up there by itself.
    /// </summary>
    private static readonly Dictionary<string, PlatformId> Platforms = new(StringComparer.OrdinalIgnoreCase)
    {
        ["android"] = PlatformId.AndroidPlayer,
        ["ios"] = PlatformId.IosPlayer,
        ["windows"] = PlatformId.WindowsPlayer,
        ["webgl"] = PlatformId.WebPlayer,
        ["mac"] = PlatformId.MacPlayer,
        ["linux"] = PlatformId.LinuxPlayer,
    };

    /// <summary>
    /// Completes the "use ..." of ParseInt's message; the text does not set the limits, so it has
    /// to change together with the 0 and 65535 passed with it.
    /// </summary>
    internal const string PortRange = "a TCP port from 0 to 65535";
    internal const string FrameCount = "a number of frames, 1 or more";

    // every token the full parser takes for an option: a line that has one where a value should be goes to it
    private static readonly HashSet<string> OptionTokens = new(StringComparer.Ordinal)
    {
        "--variant", "--package", "--platform", "--size", "--headless", "--frames", "--exit-when-entered", "--screenshot",
        "--data", "--reset", "--permission", "--port", "--no-server", "--help", "-h", "-?", "/h", "/?", "--version",
    };

    /// <summary>The command line: every option, --help and --version.</summary>
    public static RootCommand Command => PlayerCommandLine.Root;

    internal static string PlatformNames => string.Join(", ", Platforms.Keys);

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
        // Checked before the parser's own errors so that a stray token gets the message Unexpected
        // builds for it. Only the first fault is reported.
        if (line.UnmatchedTokens.Count > 0) throw new PlayerOptionsException(PlayerCommandLine.Unexpected(line, line.UnmatchedTokens[0]));
        if (line.Errors.Count > 0) throw new PlayerOptionsException(line.Errors[0].Message);
        // The fallbacks here repeat the property initializers, which are what TryParseCommon
        // leaves in place for an option not given. Changing one without the other would make the
        // defaults depend on the route. Frames and Port have no fallback: null means not given.
        var options = new PlayerOptions
        {
            PackagePath = line.GetValue(PlayerCommandLine.PackageOption),
            Variant = line.GetValue(PlayerCommandLine.VariantOption) ?? BuiltinPackage.Standard,
            Platform = line.GetValue(PlayerCommandLine.PlatformOption) ?? PlatformId.AndroidPlayer,
            Headless = line.GetValue(PlayerCommandLine.HeadlessOption),
            Frames = line.GetValue(PlayerCommandLine.FramesOption),
            ExitWhenEntered = line.GetValue(PlayerCommandLine.ExitWhenEnteredOption),
            ScreenshotFile = line.GetValue(PlayerCommandLine.ScreenshotOption),
            DataPath = line.GetValue(PlayerCommandLine.DataOption) ?? DefaultDataPath(),
            Reset = line.GetValue(PlayerCommandLine.ResetOption),
            Permission = line.GetValue(PlayerCommandLine.PermissionOption) ?? PermissionAnswer.Grant,
            Port = line.GetValue(PlayerCommandLine.PortOption),
            NoServer = line.GetValue(PlayerCommandLine.NoServerOption),
        };
        // Without --size nothing is assigned, and Width and Height keep their initial 540 and
        // 1170.
        if (line.GetValue(PlayerCommandLine.SizeOption) is { } size) (options.Width, options.Height) = size;
        // Asks for the option's result instead of comparing Variant, because Standard is also the
        // fallback: "--variant standard" with --package has to be refused too.
        return options.Complete(variantGiven: line.GetResult(PlayerCommandLine.VariantOption) != null);
    }

    /// <summary>
    /// Reads the common command line without the full parser, whose set-up costs a start about 20 ms: options
    /// written "--name value" or "--name", each at most once, with values that read. Any other line (help,
    /// version, "--name=value", a response file, a repeated or unknown option, a bad or missing value) is left to
    /// <see cref="Parse"/>, which reads it as before and names what is wrong; false then. Options that exclude each
    /// other fail here as there.
    /// </summary>
    /// <exception cref="PlayerOptionsException">Options that exclude each other.</exception>
    public static bool TryParseCommon(IReadOnlyList<string> args, [NotNullWhen(true)] out PlayerOptions? options)
    {
        ArgumentNullException.ThrowIfNull(args);
        options = null;
        // Filled privately and handed out only after Complete, so a false return leaves the caller
        // with null and not with half-read options.
        var read = new PlayerOptions();
        var given = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            for (int i = 0; i < args.Count; i++)
            {
                string name = args[i];
                // Names match by exact case, and Add returns false for a name seen before, so
                // "--Port" or a second "--port" goes to the full parser.
                if (!OptionTokens.Contains(name) || !given.Add(name)) return false;
                switch (name)
                {
                    case "--headless": read.Headless = true; continue;
                    case "--exit-when-entered": read.ExitWhenEntered = true; continue;
                    case "--reset": read.Reset = true; continue;
                    case "--no-server": read.NoServer = true; continue;
                }
                // The flags have moved on by now, so the name left here needs a value, or is one
                // of the help and version tokens.
                if (i + 1 == args.Count) return false;
                // Steps onto the value, and the loop's own increment then steps past it: in
                // "--port 8080 --reset", i goes from 0 to 1 here and to 2 for the next name.
                string value = args[++i];
                // Such a value may mean something else to the full parser: a dash can begin an
                // option, "@" a response file, and "/h" or "/?" ask for help.
                if (value.Length == 0 || value[0] is '-' or '@' || OptionTokens.Contains(value)) return false;
                switch (name)
                {
                    case "--variant": read.Variant = ParseVariant(value); break;
                    case "--package": read.PackagePath = ExistingFile(name, value); break;
                    case "--platform": read.Platform = ParsePlatform(value); break;
                    case "--size": (read.Width, read.Height) = ParseSize(value); break;
                    case "--frames": read.Frames = ParseInt(name, value, 1, int.MaxValue, FrameCount); break;
                    case "--screenshot": read.ScreenshotFile = ParseScreenshot(value); break;
                    case "--data": read.DataPath = ParseFolder(name, value); break;
                    case "--permission": read.Permission = ParsePermission(value); break;
                    case "--port": read.Port = ParseInt(name, value, 0, 65535, PortRange); break;
                    // Reached by help and version tokens with something after them, and by a name
                    // added to OptionTokens without a case here.
                    default: return false;
                }
            }
        }
        catch (PlayerOptionsException)
        {
            // the full parser reports it, with the other faults of the line
            return false;
        }
        // Outside the try on purpose: an exclusion error must reach the caller, where the catch
        // above would turn it into false.
        options = read.Complete(variantGiven: given.Contains("--variant"));
        return true;
    }

    // what holds however the line was read: the choices that exclude each other, the mini-program's package
    private PlayerOptions Complete(bool variantGiven)
    {
        // Has to come before the mini-program step below, which fills PackagePath itself; after
        // it, "--variant mini-program" alone would be refused.
        if (variantGiven && PackagePath != null)
            throw new PlayerOptionsException("--variant chooses a built-in package and --package another one; give only one of them");
        if (Variant == BuiltinPackage.MiniProgram)
            PackagePath = Path.Combine(AppContext.BaseDirectory, MiniProgramPackageFileName);
        if (Headless && ScreenshotFile != null)
            throw new PlayerOptionsException("--screenshot needs a window; it cannot be used with --headless");
        // Tests for null and not for zero, so "--port 0" counts as given and is refused with
        // --no-server as well.
        if (Port != null && NoServer)
            throw new PlayerOptionsException("--port sets the port of the development server, which --no-server turns off");
        return this;
    }

    internal static PlatformId ParsePlatform(string value) =>
        Platforms.TryGetValue(value, out var id) ? id
            : throw new PlayerOptionsException($"--platform \"{value}\" is not a platform: use one of {PlatformNames}");

    /// <summary>
    /// Lower-cased without regard to culture: under Turkish rules the "I" of "MINI-PROGRAM" would
    /// become a dotless i and miss its case.
    /// </summary>
    internal static BuiltinPackage ParseVariant(string value) => value.ToLowerInvariant() switch
    {
        "standard" => BuiltinPackage.Standard,
        "mini-program" => BuiltinPackage.MiniProgram,
        _ => throw new PlayerOptionsException($"--variant \"{value}\" is not a variant: use standard or mini-program"),
    };

    internal static PermissionAnswer ParsePermission(string value) => value.ToLowerInvariant() switch
    {
        "grant" => PermissionAnswer.Grant,
        "deny" => PermissionAnswer.Deny,
        "ask" => PermissionAnswer.Ask,
        _ => throw new PlayerOptionsException($"--permission \"{value}\" is not an answer: use grant, deny or ask"),
    };

    /// <summary>
    /// Takes exactly two runs of digits around one x: "540x1170" gives (540, 1170), while "540x"
    /// leaves an empty part and "1x2x3" makes three. Each side is checked by itself, so 16384
    /// passes and 16385 fails.
    /// </summary>
    internal static (int Width, int Height) ParseSize(string value)
    {
        string[] parts = value.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w >= 1 && h >= 1 && w <= MaxSide && h <= MaxSide)
            return (w, h);
        throw new PlayerOptionsException($"--size \"{value}\" is not a size: use WxH with whole pixels from 1 to {MaxSide}, for example 540x1170");
    }

    /// <summary>
    /// Digits only: NumberStyles.None refuses signs, spaces and separators, and a number too large
    /// for an int makes TryParse return false instead of throwing. For a port, "65536" parses but
    /// fails the max. Both limits are inclusive.
    /// </summary>
    internal static int ParseInt(string name, string value, int min, int max, string expected)
    {
        if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max) return n;
        throw new PlayerOptionsException($"{name} \"{value}\" is not valid: use {expected}");
    }

    /// <summary>
    /// Returns an absolute path, resolved against the current directory, and shows it in the
    /// message beside the text as typed. A folder fails too, since File.Exists is false for one.
    /// </summary>
    internal static string ExistingFile(string name, string value)
    {
        string full = Path.GetFullPath(value);
        if (!File.Exists(full)) throw new PlayerOptionsException($"{name} \"{value}\": no such file ({full})");
        return full;
    }

    /// <summary>
    /// The folder need not exist yet; only an existing file of that name is refused. The empty
    /// check comes first because GetFullPath throws ArgumentException on an empty string, which the
    /// catch in TryParseCommon does not take.
    /// </summary>
    internal static string ParseFolder(string name, string value)
    {
        if (string.IsNullOrWhiteSpace(value)) throw new PlayerOptionsException($"{name} needs a folder, got an empty value");
        string full = Path.GetFullPath(value);
        if (File.Exists(full)) throw new PlayerOptionsException($"{name} \"{value}\" is a file; give a folder");
        return full;
    }

    /// <summary>
    /// The ending is compared without case, so "a.PNG" passes. An existing file is accepted, but a
    /// folder is refused even when its name ends in .png.
    /// </summary>
    internal static string ParseScreenshot(string value)
    {
        if (string.IsNullOrWhiteSpace(value)) throw new PlayerOptionsException("--screenshot needs a file name, got an empty value");
        if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new PlayerOptionsException($"--screenshot \"{value}\": screenshots are PNG files; use a name ending in .png");
        string full = Path.GetFullPath(value);
        if (Directory.Exists(full)) throw new PlayerOptionsException($"--screenshot \"{value}\" is a folder; give a file name");
        return full;
    }
}
