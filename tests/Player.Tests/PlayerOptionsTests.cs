/*
 * Checks how command lines become player options, through two readers that must agree. Parse is
 * the full parser; TryParseCommon reads only plain, common lines and returns false to leave the
 * others to Parse. Bad lines must fail in Parse with a message naming the option, and the common
 * reader may only decline them or fail with the same words. Lines it does accept are compared with
 * Parse's result, property by property. The tables write a command line as one string with bars
 * between its arguments.
 */
using Engine.Platform;

namespace Player.Tests;

public sealed class PlayerOptionsTests
{
    [Fact]
    public void NoArgumentsGiveThePortraitAndroidDefaults()
    {
        var options = PlayerOptions.Parse(Array.Empty<string>());

        Assert.Equal((PlatformId.AndroidPlayer, 540, 1170), (options.Platform, options.Width, options.Height));
        Assert.False(options.Headless || options.Reset || options.NoServer || options.ExitWhenEntered);
        Assert.Null(options.Frames);
        Assert.Null(options.ScreenshotFile);
        Assert.Null(options.PackagePath);
        Assert.Equal(PermissionAnswer.Grant, options.Permission);
        // Only the end is compared, since the folder above it depends on the environment.
        Assert.EndsWith("launcher-player", options.DataPath);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        // A real file is needed, because a package path that does not exist is refused.
        string package = Path.GetTempFileName();
        try
        {
            // Mixes the two ways of giving a value, "--size=300x400" and "--frames 7"; both must
            // work in the full parser.
            var options = PlayerOptions.Parse(new[]
            {
                "--package", package, "--platform", "ios", "--size=300x400", "--frames", "7", "--exit-when-entered",
                "--screenshot", "out/shot.png", "--data", "some/data", "--reset", "--permission", "ask", "--port", "8080",
            });

            Assert.Equal(package, options.PackagePath);
            Assert.Equal(PlatformId.IosPlayer, options.Platform);
            Assert.Equal((300, 400, 7), (options.Width, options.Height, options.Frames));
            Assert.True(options.ExitWhenEntered && options.Reset);
            Assert.Equal(Path.GetFullPath("out/shot.png"), options.ScreenshotFile);
            Assert.Equal(Path.GetFullPath("some/data"), options.DataPath);
            Assert.Equal(PermissionAnswer.Ask, options.Permission);
            Assert.Equal(8080, options.Port);
        }
        finally
        {
            File.Delete(package);
        }
    }

    /// <summary>
    /// Zero is valid for a port, unlike for --frames, where it is refused.
    /// </summary>
    [Fact]
    public void Port0AsksForAnyFreePort() => Assert.Equal(0, PlayerOptions.Parse(new[] { "--port", "0" }).Port);

    [Theory]
    [InlineData("android", PlatformId.AndroidPlayer)]
    [InlineData("ios", PlatformId.IosPlayer)]
    [InlineData("windows", PlatformId.WindowsPlayer)]
    [InlineData("webgl", PlatformId.WebPlayer)]
    [InlineData("mac", PlatformId.MacPlayer)]
    [InlineData("linux", PlatformId.LinuxPlayer)]
    public void PlatformNamesGiveTheirIdentities(string name, PlatformId expected) =>
        Assert.Equal(expected, PlayerOptions.Parse(new[] { "--platform", name }).Platform);

    /// <summary>
    /// The cases cover values out of range (a zero or negative side, 20000 wide, port 70000),
    /// missing or unwanted values, and options that clash: "--headless|--screenshot|a.png" is three
    /// arguments whose options are refused only together.
    /// </summary>
    [Theory]
    [InlineData("--platform|psp", "--platform \"psp\" is not a platform")]
    [InlineData("--size|540", "--size \"540\" is not a size")]
    [InlineData("--size|0x100", "--size \"0x100\" is not a size")]
    [InlineData("--size|-5x100", "--size \"-5x100\" is not a size")]
    [InlineData("--size|20000x100", "--size \"20000x100\" is not a size")]
    [InlineData("--frames|0", "--frames \"0\" is not valid")]
    [InlineData("--frames|ten", "--frames \"ten\" is not valid")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--port|70000", "--port \"70000\" is not valid")]
    [InlineData("--permission|maybe", "--permission \"maybe\" is not an answer")]
    [InlineData("--screenshot|shot.jpg", "screenshots are PNG files")]
    [InlineData("--headless|--screenshot|a.png", "--screenshot needs a window")]
    [InlineData("--port|9000|--no-server", "which --no-server turns off")]
    [InlineData("--package|/no/such/package.zip", "no such file")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--fullscreen", "unknown option --fullscreen")]
    [InlineData("stray", "unexpected argument \"stray\"")]
    public void BadCommandLinesFailNamingTheOptionAndWhatItExpects(string line, string message)
    {
        string[] args = line.Split('|');
        var error = Assert.Throws<PlayerOptionsException>(() => PlayerOptions.Parse(args));
        Assert.Contains(message, error.Message);
        // the common reader leaves the line to the full parser or fails with the same words
        try
        {
            // A failed assertion is not a PlayerOptionsException, so the catch below cannot
            // swallow it.
            Assert.False(PlayerOptions.TryParseCommon(args, out _), $"the common reader accepted \"{line}\"");
        }
        catch (PlayerOptionsException quick)
        {
            Assert.Equal(error.Message, quick.Message);
        }
    }

    /// <summary>
    /// The flag says whether the common reader takes the line, not whether the line is valid:
    /// "--size=300x400" is false here although the full parser reads it. Repeated options,
    /// different case in an option's name, response files and values that are empty or start with a
    /// dash are left to the full parser as well. Values may differ in case, as "IOS" and
    /// "out/a.PNG" show.
    /// </summary>
    public static TheoryData<string, bool> CommonLines => new()
    {
        { "", true },
        { "--frames|600|--no-server|--data|some/data|--size|540x1170", true },
        { "--headless|--exit-when-entered|--reset|--platform|IOS|--permission|deny|--port|0|--data|/tmp/d", true },
        { "--variant|mini-program|--screenshot|out/a.PNG|--frames|1", true },
        { "--size=300x400", false },
        { "--frames|7|--frames|8", false },
        { "--frames", false },
        { "--frames|0", false },
        { "--Frames|7", false },
        { "--data|--reset", false },
        { "--data|-x", false },
        { "--data|", false },
        { "@more.rsp", false },
        { "--data|@more.rsp", false },
        { "stray", false },
        { "--help", false },
        { "--version", false },
    };

    [Theory]
    [MemberData(nameof(CommonLines))]
    public void TheCommonLineReadsAsTheFullParserReadsItAndAnyOtherIsLeftToIt(string line, bool common)
    {
        // Splitting an empty string gives one empty argument, not none, so the empty line is
        // turned into an empty array by hand.
        string[] args = line.Length == 0 ? [] : line.Split('|');

        bool read = PlayerOptions.TryParseCommon(args, out var quick);

        Assert.Equal(common, read);
        // Parse runs only for accepted lines, since some of the others would make it throw.
        if (read) Assert.Equal(Describe(PlayerOptions.Parse(args)), Describe(quick!));
    }

    [Fact]
    public void NoTokenTheFullParserTakesForAnOptionIsReadAsAValue()
    {
        // The names and aliases come from the command itself, so an option added later is covered
        // without a change here.
        var tokens = PlayerOptions.Command.Options.SelectMany(o => o.Aliases.Append(o.Name)).Distinct().ToList();

        // Makes sure the list really holds the help alias without a leading dash; a check for
        // dashes alone would let "--data /?" through as a folder.
        Assert.Contains("/?", tokens);
        foreach (string token in tokens)
            Assert.False(PlayerOptions.TryParseCommon(["--data", token], out _), $"\"--data {token}\" was read as a folder");
    }

    /// <summary>
    /// Turns the public properties into text such as "Width=540; Height=1170" by reflection, so a
    /// new property joins the comparison unasked. Values are compared by their text, and null shows
    /// as nothing after the equals sign.
    /// </summary>
    private static string Describe(PlayerOptions options) =>
        string.Join("; ", typeof(PlayerOptions).GetProperties().Select(p => $"{p.Name}={p.GetValue(options)}"));

    [Fact]
    public void TheDefaultDataFolderFollowsXdgDataHome()
    {
        // The variable belongs to the whole process, so its value is kept and put back even when
        // an assertion fails.
        string? saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg-somewhere");
            Assert.Equal("/tmp/xdg-somewhere/launcher-player", PlayerOptions.DefaultDataPath());
            // Setting null removes the variable, which leads to the fallback under the user's home
            // folder.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Assert.Equal(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "launcher-player"), PlayerOptions.DefaultDataPath());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }
}
