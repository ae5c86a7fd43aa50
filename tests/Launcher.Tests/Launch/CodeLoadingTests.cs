/*
 * Tests how the launcher loads code assets and their assembly list, caches the bytes by name and
 * loads supplementary metadata for the entries listed as ahead-of-time. Most tests install content
 * with CodeContent, run LoadAssemblies to its end through RunStep, then look at the cache, the key
 * list, the loaded metadata and the log. The launcher sits on an inactive object, so a separate
 * Runner component drives its steps.
 */
using System.Collections;
using System.Text.Json;
using Engine.Code;
using Engine.Content;
using Engine.Routines;

namespace Launcher.Tests.Launch;

public sealed class CodeLoadingTests : IDisposable
{
    private readonly LauncherHost test = new();
    private readonly CodeContent content = new();
    private readonly GameLauncher launcher;

    public CodeLoadingTests()
    {
        // a launcher whose creation hook has not run: these tests drive its loading steps themselves
        var holder = new SceneObject("GameLauncher");
        // Must come before AddComponent: on an active object the creation hook would run as the
        // component is added.
        holder.SetActive(false);
        launcher = holder.AddComponent<GameLauncher>();
    }

    public void Dispose()
    {
        test.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Compiles a real assembly, because the metadata step has to read it. The name goes into the
    /// source as well, so two libraries differ in their bytes.
    /// </summary>
    private static byte[] Library(string name) => LauncherCode.Compile(name, $"public static class Marker{{ public const string Name = \"{name}\"; }}");

    /// <summary>
    /// A null type leaves the "Type" property out of the JSON altogether, rather than writing it as
    /// null.
    /// </summary>
    private static string AssemblyList(params (string Name, int? Type)[] entries) =>
        JsonSerializer.Serialize(entries.Select(e => e.Type is int t ? (object)new { e.Name, Type = t } : new { e.Name }));

    // Runs a loading step to its end on a started component, as the hot update waits on it.
    private Routine RunStep(IEnumerator step)
    {
        // An exception inside the step does not surface here; it ends the routine as Faulted,
        // which callers check. The assertion only fails a step still running after 2000 frames.
        var runner = new SceneObject("runner").AddComponent<Runner>();
        var routine = runner.StartRoutine(step);
        Assert.True(test.Host.RunUntil(() => routine.IsDone, 2000), "the loading step did not end");
        return routine;
    }

    /// <summary>
    /// CodeLoader's list is static and may hold metadata from other tests, so it is filtered to the
    /// given names, which are made unique per test. The loading order is kept.
    /// </summary>
    private IReadOnlyList<string> MetadataLoadedFor(params string[] names) =>
        CodeLoader.GetSupplementaryMetadata().Select(m => m.SimpleName).Where(names.Contains).ToArray();

    [Fact]
    public void Code_assets_are_cached_by_name_the_list_is_read_and_metadata_loads_in_list_order()
    {
        string core = TestCompiler.UniqueName("SharedCore");
        string util = TestCompiler.UniqueName("SharedUtil");
        string game = TestCompiler.UniqueName("HotUpdate");
        byte[] coreBytes = Library(core);
        byte[] utilBytes = Library(util);
        // An asset's name is its file name without the last extension, so "X.dll.bytes" is cached
        // as "X.dll". "readme" has no ".dll" and "Upper.DLL" has it in the wrong case, so neither
        // is kept.
        content
            .Add(util + ".dll.bytes", utilBytes)
            .Add(core + ".dll.bytes", coreBytes)
            .Add("readme.txt", "not code")
            .Add("Upper.DLL.bytes", Library(TestCompiler.UniqueName("Upper")))
            .Add("AssemblyConfig.json", AssemblyList((util + ".dll", 0), (core, 0), (game, 1)))
            .Install(test.Host);

        var routine = RunStep(launcher.LoadAssemblies());

        Assert.False(routine.Faulted);
        Assert.Equal(coreBytes, launcher.ReadBytesFromCache(core + ".dll"));
        Assert.Equal(utilBytes, launcher.ReadBytesFromCache(util + ".dll"));
        Assert.Throws<KeyNotFoundException>(() => launcher.ReadBytesFromCache("readme"));
        Assert.Throws<KeyNotFoundException>(() => launcher.ReadBytesFromCache("Upper.DLL"));
        Assert.Throws<KeyNotFoundException>(() => launcher.ReadBytesFromCache(core.ToUpperInvariant() + ".dll"));
        // The entry written with ".dll" and the one without end up in the same form. The game's
        // entry has type 1 and is left out, so it gets no metadata either.
        Assert.Equal([util + ".dll", core + ".dll"], launcher.GetAOTAssembliesKey());
        Assert.Equal([util, core], MetadataLoadedFor(util, core, game));
    }

    [Fact]
    public void An_entry_without_type_counts_as_ahead_of_time_and_names_get_dll_once()
    {
        string a = TestCompiler.UniqueName("NoType");
        content
            .Add(a + ".dll.bytes", Library(a))
            .Add("AssemblyConfig.json", AssemblyList((a, null), ("Shared.Util.dll", 1), ("Shared.Core", 0)))
            .Install(test.Host);

        // the list names a file that was never loaded: the metadata step ends at it, after the entries before it
        var routine = RunStep(launcher.LoadAssemblies());

        // The key list is complete although the step fails: it is built before any metadata loads.
        // Then the first entry loads, and "Shared.Core.dll" faults the step because the cache has
        // no such name.
        Assert.Equal([a + ".dll", "Shared.Core.dll"], launcher.GetAOTAssembliesKey());
        Assert.Equal([a], MetadataLoadedFor(a));
        Assert.True(routine.Faulted);
        Assert.True(test.Host.Capture.Contains("\"Shared.Core.dll\"", LogLevel.Error));
    }

    /// <summary>
    /// JSON null is treated like an empty array, not as a broken list. The code asset is cached all
    /// the same.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("[]")]
    public void An_empty_list_loads_no_metadata_and_the_step_still_ends_after_a_frame(string list)
    {
        string a = TestCompiler.UniqueName("Unlisted");
        content.Add(a + ".dll.bytes", Library(a)).Add("AssemblyConfig.json", list).Install(test.Host);

        var routine = RunStep(launcher.LoadAssemblies());

        Assert.False(routine.Faulted);
        Assert.Empty(MetadataLoadedFor(a));
        Assert.NotEmpty(launcher.ReadBytesFromCache(a + ".dll"));
    }

    /// <summary>
    /// Text that does not parse and a name of the wrong type give the same message. A missing name
    /// or a null entry is reported by its index from zero: in the last row entry 0 is good, so the
    /// message names entry 1.
    /// </summary>
    [Theory]
    [InlineData("not json", "AssemblyConfig is not a JSON array")]
    [InlineData("""[{"Name": 5, "Type": 0}]""", "AssemblyConfig is not a JSON array")]
    [InlineData("""[{"Type": 0}]""", "entry 0 has no \"Name\"")]
    [InlineData("""[{"Name": "A", "Type": 0}, null]""", "entry 1 has no \"Name\"")]
    public void A_broken_list_ends_the_step_before_any_metadata(string list, string expected)
    {
        string a = TestCompiler.UniqueName("Broken");
        content.Add(a + ".dll.bytes", Library(a)).Add("AssemblyConfig.json", list).Install(test.Host);

        var routine = RunStep(launcher.LoadAssemblies());

        Assert.True(routine.Faulted);
        Assert.Empty(MetadataLoadedFor(a));
        Assert.True(test.Host.Capture.Contains(expected, LogLevel.Error));
    }

    [Fact]
    public void A_failed_content_load_is_logged_and_caches_nothing()
    {
        // Content labelled "textures" has nothing under the "assembly" label the launcher asks
        // for. Unlike a broken list, this failure is logged without faulting the routine, and the
        // key list stays null because no list was read.
        using var other = new CodeContent("textures");
        other.Add("picture.txt", "no code label here").Install(test.Host);

        var routine = RunStep(launcher.LoadAssemblies());

        Assert.False(routine.Faulted);
        string error = Assert.Single(test.Host.Capture.Messages(LogLevel.Error));
        Assert.StartsWith("dlls加载失败，error: ", error, StringComparison.Ordinal);
        Assert.Contains("\"assembly\"", error, StringComparison.Ordinal);
        Assert.Null(launcher.GetAOTAssembliesKey());
    }

    [Fact]
    public void The_first_asset_of_a_name_wins_and_only_names_with_dll_are_kept()
    {
        // The name is kept if it contains ".dll" in lower case anywhere, so "Game.dll.mdb" stays
        // while "Game.DLL" and "readme" are dropped. A repeated name is ignored, leaving byte 1 in
        // place of 2.
        launcher.LoadAssmblyToCache(new TextAsset("Game.dll", [1]));
        launcher.LoadAssmblyToCache(new TextAsset("Game.dll", [2]));
        launcher.LoadAssmblyToCache(new TextAsset("Game.DLL", [3]));
        launcher.LoadAssmblyToCache(new TextAsset("readme", [4]));
        launcher.LoadAssmblyToCache(new TextAsset("Game.dll.mdb", [5]));

        Assert.Equal([1], launcher.ReadBytesFromCache("Game.dll"));
        Assert.Equal([5], launcher.ReadBytesFromCache("Game.dll.mdb"));
        Assert.Throws<KeyNotFoundException>(() => launcher.ReadBytesFromCache("Game.DLL"));
        Assert.Throws<KeyNotFoundException>(() => launcher.ReadBytesFromCache("readme"));
    }

    /// <summary>
    /// Has no behaviour of its own; it exists because a routine needs an active component to run
    /// on.
    /// </summary>
    private sealed class Runner : ScriptComponent
    {
    }
}
