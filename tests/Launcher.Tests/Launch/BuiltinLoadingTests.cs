/*
 * Checks how Utils loads the launcher's built-in pictures, material and font, including what is
 * left when they are missing. Results go to a callback or to static fields, and a LauncherHost
 * made for each test supplies the engine and the captured log.
 */
using Engine.Resources;

namespace Launcher.Tests.Launch;

public sealed class BuiltinLoadingTests : IDisposable
{
    private readonly LauncherHost test = new();

    public void Dispose() => test.Dispose();

    /// <summary>
    /// GAME_NAME picks the folder: "Mist" reads from APP and "MistTextH5_Wechat" from XCX. The list
    /// is checked with no frame stepped, so the callback must run inside the call.
    /// </summary>
    [Theory]
    [InlineData("Mist", "APP/launch/launch_LoadingPic")]
    [InlineData("MistTextH5_Wechat", "XCX/launch/launch_LoadingPic")]
    public void A_launch_picture_comes_from_the_variants_folder_and_is_passed_before_the_call_returns(string gameName, string expectedPath)
    {
        GameLauncherUtil.GAME_NAME = gameName;
        var calls = new List<Sprite?>();

        Utils.LoadSprite("launch_LoadingPic", calls.Add);

        var sprite = Assert.Single(calls);
        Assert.NotNull(sprite);
        Assert.Same(BuiltinResources.LoadSprite(expectedPath), sprite);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("no_such_picture")]
    public void An_empty_or_unknown_name_calls_back_with_none(string? name)
    {
        var calls = new List<Sprite?>();

        Utils.LoadSprite(name, calls.Add);
        // A null callback is allowed. The unknown name is still looked up and warns on both calls,
        // hence two warnings; an empty or null name warns on neither.
        Utils.LoadSprite(name, null);

        Assert.Equal([null], calls);
        Assert.Equal(name == "no_such_picture" ? 2 : 0, test.Host.Capture.Messages(LogLevel.Warning).Count);
    }

    [Fact]
    public void The_pure_colour_material_and_the_font_are_the_built_in_ones()
    {
        Utils.LoadPureColorMaterial();
        Utils.LoadFontStaticAsset();

        Assert.Equal("PureColor", GameLauncherUtil.PureColorPic_Meterial!.Shader);
        Assert.NotNull(Utils.FONT_STATIC_ASSET);
        Assert.Equal(FontAsset.DefaultResourcePath, Utils.StaticFontPath);
    }

    [Fact]
    public void Missing_built_in_resources_leave_none()
    {
        // A folder with a fresh GUID in its name does not exist, so both loads find nothing and
        // must leave null without throwing.
        test.Host.App.ResourcesPath = Path.Combine(Path.GetTempPath(), "no-resources-" + Guid.NewGuid().ToString("N"));

        Utils.LoadPureColorMaterial();
        Utils.LoadFontStaticAsset();

        Assert.Null(GameLauncherUtil.PureColorPic_Meterial);
        Assert.Null(Utils.FONT_STATIC_ASSET);
    }
}
