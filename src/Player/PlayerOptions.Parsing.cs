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

    /// <summary>Reads the command line; fails with a message naming the option, the value and what it expects.</summary>
    public static PlayerOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new PlayerOptions();
        bool variantGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int equals = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                name = arg[..equals];
                inline = arg[(equals + 1)..];
            }
            string Value(string expected)
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new PlayerOptionsException($"{name} needs a value: {expected}");
                return args[++i];
            }
            void NoValue()
            {
                if (inline != null) throw new PlayerOptionsException($"{name} takes no value, got \"{inline}\"");
            }
            switch (name)
            {
                case "--package":
                    options.PackagePath = ExistingFile(name, Value("the path of an app package (zip archive)"));
                    break;
                case "--variant":
                    options.Variant = ParseVariant(Value("standard or mini-program"));
                    variantGiven = true;
                    break;
                case "--platform":
                    options.Platform = ParsePlatform(Value(PlatformNames));
                    break;
                case "--size":
                    (options.Width, options.Height) = ParseSize(Value("WxH, for example 540x1170"));
                    break;
                case "--headless":
                    NoValue();
                    options.Headless = true;
                    break;
                case "--frames":
                    options.Frames = ParseInt(name, Value("a number of frames, 1 or more"), 1, int.MaxValue, "a number of frames, 1 or more");
                    break;
                case "--exit-when-entered":
                    NoValue();
                    options.ExitWhenEntered = true;
                    break;
                case "--screenshot":
                    options.ScreenshotFile = ParseScreenshot(Value("a PNG file name"));
                    break;
                case "--data":
                    options.DataPath = ParseFolder(name, Value("a folder for the persistent data"));
                    break;
                case "--reset":
                    NoValue();
                    options.Reset = true;
                    break;
                case "--permission":
                    options.Permission = ParsePermission(Value("grant, deny or ask"));
                    break;
                case "--port":
                    options.Port = ParseInt(name, Value("a TCP port from 0 to 65535"), 0, 65535, "a TCP port from 0 (any free one) to 65535");
                    break;
                case "--no-server":
                    NoValue();
                    options.NoServer = true;
                    break;
                case "--help" or "-h":
                    NoValue();
                    options.ShowHelp = true;
                    break;
                default:
                    throw new PlayerOptionsException(arg.StartsWith('-')
                        ? $"unknown option {name}"
                        : $"unexpected argument \"{arg}\": options start with --");
            }
        }
        if (variantGiven && options.PackagePath != null)
            throw new PlayerOptionsException("--variant chooses a built-in package and --package another one; give only one of them");
        if (options.Variant == LaunchVariant.MiniProgram)
            options.PackagePath = Path.Combine(AppContext.BaseDirectory, MiniProgramPackageFileName);
        if (options.Headless && options.ScreenshotFile != null)
            throw new PlayerOptionsException("--screenshot needs a window; it cannot be used with --headless");
        if (options.Port != null && options.NoServer)
            throw new PlayerOptionsException("--port sets the port of the development server, which --no-server turns off");
        return options;
    }

    private static string PlatformNames => string.Join(", ", Platforms.Keys);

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
