/*
 * Checks each freshly made screen against its node table, as one theory driven by a dictionary of
 * named cases. Names passes the dictionary's keys to the theory; the test looks its case up, opens
 * a scene of the case's size, lets the case build its screen and table, and gives both to
 * NodeTable.Check. A new entry in Cases is enough to add a test.
 */
using entry.ui;

namespace Launcher.Tests.Screens;

/// <summary>Each screen right after it is made: its nodes, their places, pictures and texts as its node table gives them.</summary>
public sealed class ScreenNodeTableTests
{
    // A case opens its scene on a screen of the given size and shows its screen as the owner makes it; it gives the
    // screen, the table it must match and the picture folder of its variant.
    private sealed record Case(int ScreenWidth, int ScreenHeight, Func<ScreenScene, (Component Screen, ScreenNode[] Table, string Pictures)> Show);

    /// <summary>
    /// The values hold delegates, so no screen is built when the dictionary is filled. Each table
    /// is made after its screen, inside the open scene, because it reads canvas sizes from the
    /// static fields of GameLauncherUtil at that moment.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["the launch screen on a tall phone"] = new(1080, 2400, LoadingUI),
        ["the launch screen on half the design stage"] = new(540, 1170, LoadingUI),
        ["the retry prompt"] = new(1080, 2400, scene =>
        {
            scene.LoadFont();
            var prompt = scene.Show<RetryPromptForm>("RetryPromptForm", p => p.Create());
            return (prompt, ScreenTables.RetryPromptForm(GameLauncherUtil.CANVAS_W, GameLauncherUtil.CANVAS_H), ScreenScene.AppPictures);
        }),
        ["the server message prompt"] = new(1080, 2400, scene =>
        {
            scene.LoadFont();
            // Loaded before the prompt is built, since pictures marked as pure-colour are compared
            // with this shared material.
            Utils.LoadPureColorMaterial();
            var prompt = scene.Show<ServerMessagePromptForm>("ServerMessagePromptForm", p => p.Create());
            return (prompt, ScreenTables.ServerMessagePromptForm(GameLauncherUtil.CANVAS_W, GameLauncherUtil.CANVAS_H), ScreenScene.AppPictures);
        }),
        ["the mini-program launch screen"] = new(1080, 2400, scene =>
        {
            // The variant is chosen before the screen is shown, and the expected sprites then come
            // from the XcxPictures folder.
            scene.UseMiniProgramVariant();
            var screen = scene.Show<XCXLoadingUI>("XcxLoadingUI", s =>
            {
                // This screen takes two calls, Create and then InitLoadingUI, and the table
                // describes it after both.
                s.Create();
                s.InitLoadingUI();
            });
            return (screen, ScreenTables.XCXLoadingUI(GameLauncherUtil.SCALE_STAGE), ScreenScene.XcxPictures);
        }),
        ["the mini-program retry prompt"] = new(1080, 2400, scene =>
        {
            scene.UseMiniProgramVariant();
            var prompt = scene.Show<XCXRetryPromptForm>("RetryPromptForm", p => p.Create());
            // The button's expected size is that of its sprite, so the table follows the picture
            // instead of fixed numbers.
            var button = Engine.Resources.BuiltinResources.LoadSprite(ScreenScene.XcxPictures + "launch_RetryBtnPic")!;
            return (prompt, ScreenTables.XCXRetryPromptForm(GameLauncherUtil.CANVAS_W, GameLauncherUtil.CANVAS_H, button.Width, button.Height), ScreenScene.XcxPictures);
        }),
        ["the age-rating prompt"] = new(1080, 2400, scene =>
        {
            scene.UseMiniProgramVariant();
            scene.LoadFont();
            var prompt = scene.Show<XCXCadpaPromptUI>("XCXCadpaPromptUI", p => p.Create());
            // The only case that runs a frame before its check.
            scene.Host.Step();
            return (prompt, ScreenTables.XCXCadpaPromptUI(Utils.CADPA_TIP_STR, GameLauncherUtil.CANVAS_W, GameLauncherUtil.CANVAS_H), ScreenScene.XcxPictures);
        }),
    };

    /// <summary>
    /// Only the names go to xUnit, which makes them readable in the results; the delegates stay
    /// behind in Cases.
    /// </summary>
    public static TheoryData<string> Names => new(Cases.Keys);

    /// <summary>
    /// Shared by the two launch screen cases, whose expected sizes differ only through the canvas
    /// values read here.
    /// </summary>
    private static (Component, ScreenNode[], string) LoadingUI(ScreenScene scene)
    {
        scene.LoadFont();
        var screen = scene.Show<LoadingUI>("LoadingUI", s => s.Create());
        return (screen, ScreenTables.LoadingUI(GameLauncherUtil.CANVAS_W, GameLauncherUtil.CANVAS_H), ScreenScene.AppPictures);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_new_screen_matches_its_node_table(string name)
    {
        var c = Cases[name];
        // Opened before the case runs and disposed even when the check fails, so no scene is left
        // for the next case.
        using var scene = new ScreenScene(c.ScreenWidth, c.ScreenHeight);

        var (screen, table, pictures) = c.Show(scene);

        NodeTable.Check(screen.SceneObject, table, pictures);
    }
}
