/*
 * Checks the launcher's small helpers: size texts, colour unpacking, the content folder, the time
 * stamp, the game name test and the age-rating text. Most tests feed one input and compare the
 * whole result. The folder and game name tests first write static fields of GameLauncherUtil, so
 * the constructor and Dispose reset the launcher's statics around each case, since xUnit builds a
 * new instance for each one.
 */
namespace Launcher.Tests.Launch;

public sealed class UtilsTests : IDisposable
{
    public UtilsTests() => LauncherStatics.Reset();

    public void Dispose() => LauncherStatics.Reset();

    /// <summary>
    /// Zero, negative and NaN inputs share the text "0 B". The unit is chosen before rounding:
    /// 1048575 is one byte short of a megabyte, so it stays in KB, and 1023.999 then rounds to
    /// "1024 KB".
    /// </summary>
    [Theory]
    [InlineData(0f, "0 B")]
    [InlineData(-5f, "0 B")]
    [InlineData(float.NaN, "0 B")]
    [InlineData(512f, "512 B")]
    [InlineData(0.5f, "0.5 B")]
    [InlineData(1023.25f, "1023.25 B")]
    [InlineData(1024f, "1 KB")]
    [InlineData(1536f, "1.5 KB")]
    [InlineData(1048575f, "1024 KB")]
    [InlineData(1048576f, "1 MB")]
    [InlineData(1258291.2f, "1.2 MB")]
    [InlineData(1610612736f, "1.5 GB")]
    [InlineData(1073741824f * 3.14159f, "3.14 GB")]
    public void Sizes_read_in_the_largest_unit_with_at_most_two_decimals(float bytes, string expected) =>
        Assert.Equal(expected, Utils.ConverToSize(bytes));

    [Fact]
    public void Sizes_use_a_decimal_point_whatever_the_culture()
    {
        // German formatting would write "1,5". The culture belongs to the thread, which later
        // tests may reuse, so it is put back even when the assertion fails.
        var before = Thread.CurrentThread.CurrentCulture;
        try
        {
            Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal(("1.5 KB", "1.50/KB", "0.5 B"), (Utils.ConverToSize(1536f), Utils.ConverToKB(1536f), Utils.ConverToSize(0.5f)));
        }
        finally
        {
            Thread.CurrentThread.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData(1536f, "1.50/KB", "0.00/MB")]
    [InlineData(1048576f, "1024.00/KB", "1.00/MB")]
    [InlineData(0f, "0.00/KB", "0.00/MB")]
    public void Kilobyte_and_megabyte_texts_always_show_two_decimals(float bytes, string kb, string mb) =>
        Assert.Equal((kb, mb), (Utils.ConverToKB(bytes), Utils.ConverToMB(bytes)));

    /// <summary>
    /// The third case sets the top byte to 0xAA to show that it does not become alpha. Its literal
    /// exceeds int.MaxValue, hence the unchecked cast.
    /// </summary>
    [Theory]
    [InlineData(0xFF8000, 1f, 128f / 255f, 0f)]
    [InlineData(0x000000, 0f, 0f, 0f)]
    [InlineData(unchecked((int)0xAA00FF7F), 0f, 1f, 127f / 255f)]
    public void Colours_come_from_the_low_three_bytes_and_are_opaque(int hex, float r, float g, float b) =>
        Assert.Equal(new Engine.Color(r, g, b, 1f), Utils.HexToColor(hex));

    /// <summary>
    /// The mobile OS setting counts only on Windows, and case matters there: "IOS" selects IOS,
    /// while "ios" falls to WebGL.
    /// </summary>
    [Theory]
    [InlineData(PlatformId.MacEditor, "android", "IOS")]
    [InlineData(PlatformId.MacPlayer, "android", "IOS")]
    [InlineData(PlatformId.IosPlayer, "android", "IOS")]
    [InlineData(PlatformId.WindowsPlayer, "IOS", "IOS")]
    [InlineData(PlatformId.WindowsEditor, "IOS", "IOS")]
    [InlineData(PlatformId.WindowsEditor, "ios", "WebGL")]
    [InlineData(PlatformId.WindowsPlayer, "android", "WebGL")]
    [InlineData(PlatformId.AndroidPlayer, "IOS", "Android")]
    [InlineData(PlatformId.WebPlayer, "IOS", "WebGL")]
    [InlineData(PlatformId.LinuxPlayer, "IOS", "")]
    public void The_content_folder_follows_the_running_platform(PlatformId platform, string mobileOs, string expected)
    {
        using var test = new LauncherHost(platform);
        GameLauncherUtil.RUN_MOBILE_OS = mobileOs;

        Assert.Equal(expected, Utils.Platform());
    }

    [Fact]
    public void The_time_stamp_counts_milliseconds_since_1970_utc()
    {
        // The clock is read on both sides of the call, so the check needs no tolerance.
        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        long stamp = Utils.GetMilsTimeStamp();
        long after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        Assert.InRange(stamp, before, after);
    }

    [Theory]
    [InlineData("MistTextH5_Wechat", true)]
    [InlineData("misttexth5_wechat", false)]
    [InlineData("Mist", false)]
    [InlineData("", false)]
    public void The_mini_program_test_compares_the_game_name_exactly(string gameName, bool expected)
    {
        GameLauncherUtil.GAME_NAME = gameName;

        Assert.Equal(expected, Utils.IsXiaoChengXuGameName());
    }

    [Fact]
    public void The_age_rating_tip_has_its_four_paragraphs_each_line_ending_in_crlf()
    {
        string[] lines = Utils.CADPA_TIP_STR.Split("\r\n");

        // Nine line ends split the text into ten pieces. Pieces 1, 3 and 7 are the blank lines
        // between paragraphs, and the last is empty because the text itself ends in CRLF.
        Assert.Equal(10, lines.Length);
        Assert.Equal("", lines[^1]);
        Assert.Equal(["", "", ""], [lines[1], lines[3], lines[7]]);
        Assert.StartsWith("1、", lines[0]);
        Assert.StartsWith("4、", lines[8]);
        // With the CRLF pairs removed, a remaining '\n' would be a bare line feed.
        Assert.DoesNotContain('\n', Utils.CADPA_TIP_STR.Replace("\r\n", ""));
    }
}
