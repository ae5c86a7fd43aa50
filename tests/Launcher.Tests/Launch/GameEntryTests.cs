using System.Globalization;
using Engine.Code;
using Engine.Content;
using Engine.Routines;

namespace Launcher.Tests.Launch;

public sealed class GameEntryTests : IDisposable
{
    private readonly LauncherHost test = new(dataPath: "/nonexistent/app.zip");
    private readonly string game = TestCompiler.UniqueName("HotUpdate");

    public void Dispose() => test.Dispose();

    /// <summary>
    /// OnCreated logs the assembly name and whether a parent was set at that moment, which makes
    /// the order of creation and parenting visible. Inner serves the namespace case and
    /// NotAComponent the refused type.
    /// </summary>
    private string GameSource(string type = "GameEntry") => $$"""
        namespace Game { public class Inner : Engine.Scenes.ScriptComponent { protected override void OnCreated() => Engine.Logging.Log.Info("inner entered"); } }
        public class {{type}} : Engine.Scenes.ScriptComponent
        {
            protected override void OnCreated() =>
                Engine.Logging.Log.Info("entered " + GetType().Assembly.GetName().Name + (Transform.Parent == null ? " at the root" : " under a parent"));
        }
        public class NotAComponent { }
        """;

    // The launcher started up to its main canvas, with the launch view under it.
    private GameLauncher Launcher(string statement, bool hot)
    {
        var launcher = LaunchSceneText.Load(test.Host.Scene, enterStatement: statement, enableHotAssembly: hot);
        Assert.True(test.Host.RunUntil(() => launcher.MainCanvas != null, 500));
        return launcher;
    }

    private Routine Enter(GameLauncher launcher)
    {
        var routine = launcher.StartRoutine(launcher.EnterGame());
        // No frame is stepped between start and check, so EnterGame has to finish in its first
        // advance; callers can assert on the result at once.
        Assert.True(routine.IsDone, "entry waits for nothing");
        return routine;
    }

    /// <summary>
    /// Sibling order decides what is drawn on top: a later child covers an earlier one.
    /// </summary>
    private static IEnumerable<string> ChildrenOf(GameLauncher launcher) => launcher.MainCanvas!.Transform.Children.Select(c => c.Name);

    [Fact]
    public void The_standard_entry_loads_the_downloaded_bytes_and_puts_main_behind_the_launch_view()
    {
        var launcher = Launcher(game + "_GameEntry_Start", hot: true);
        launcher.LoadAssmblyToCache(new TextAsset(game + ".dll", LauncherCode.Compile(game, GameSource())));

        var routine = Enter(launcher);

        Assert.False(routine.Faulted);
        Assert.Equal(["Main", "MainLauncerView"], ChildrenOf(launcher));
        var main = launcher.MainCanvas!.Transform.GetChild(0);
        var entry = Assert.Single(main.SceneObject.Components, c => c is not Transform);
        Assert.Equal(("GameEntry", game), (entry.GetType().FullName, entry.GetType().Assembly.GetName().Name));
        Assert.Same(entry.GetType().Assembly, launcher.HotUpdateAssembly);
        Assert.Equal((Vector3.One, Vector3.Zero), (main.LocalScale, main.LocalPosition));
        Assert.Contains($"entered {game} at the root", test.Host.Capture.Messages(LogLevel.Info));
    }

    [Fact]
    public void The_mini_program_entry_puts_main_in_front()
    {
        GameLauncherUtil.GAME_NAME = "MistTextH5_Wechat";
        var launcher = Launcher(game + "_GameEntry", hot: true);
        launcher.LoadAssmblyToCache(new TextAsset(game + ".dll", LauncherCode.Compile(game, GameSource())));

        Enter(launcher);

        Assert.Equal(["MainLauncerView", "Main"], ChildrenOf(launcher));
    }

    [Fact]
    public void Without_hot_assemblies_the_entry_takes_the_assembly_already_loaded_and_a_dot_names_a_namespace()
    {
        var loaded = CodeLoader.LoadFromBytes(LauncherCode.Compile(game, GameSource()));
        var launcher = Launcher(game + "_Game.Inner_Start", hot: false);

        var routine = Enter(launcher);

        Assert.False(routine.Faulted);
        Assert.Same(loaded, launcher.HotUpdateAssembly);
        Assert.Equal("Game.Inner", launcher.MainCanvas!.Transform.GetChild(0).SceneObject.Components[1].GetType().FullName);
        Assert.Contains("inner entered", test.Host.Capture.Messages(LogLevel.Info));
    }

    [Theory]
    [InlineData("{0}_GameEntry", true, false, "no code bytes are cached under \"{0}.dll\"", false)]
    [InlineData("{0}_GameEntry", false, false, "no assembly named \"{0}\" is loaded", false)]
    [InlineData("{0}", true, true, "names no entry type", true)]
    [InlineData("{0}_Missing", true, true, "the entry type \"Missing\" is not a component type", true)]
    [InlineData("{0}_NotAComponent", true, true, "the entry type \"NotAComponent\" is not a component type", true)]
    [InlineData("{0}_game.inner", true, true, "the entry type \"game.inner\"", true)]
    public void A_failed_entry_creates_no_main_and_says_why(string statement, bool hot, bool cacheBytes, string expected, bool assemblyTaken)
    {
        var launcher = Launcher(string.Format(CultureInfo.InvariantCulture, statement, game), hot);
        if (cacheBytes) launcher.LoadAssmblyToCache(new TextAsset(game + ".dll", LauncherCode.Compile(game, GameSource())));

        Enter(launcher);

        Assert.Null(test.Host.Scene.Find("Main"));
        Assert.Equal(["MainLauncerView"], ChildrenOf(launcher));
        Assert.Contains(test.Host.Capture.Messages(LogLevel.Error), m => m.Contains(string.Format(CultureInfo.InvariantCulture, expected, game), StringComparison.Ordinal));
        Assert.Equal(assemblyTaken, launcher.HotUpdateAssembly != null);
    }
}
