/*
 * Checks that SceneFile.Load builds objects, children and components from JSON, and that a bad
 * file is refused as a whole. xUnit makes a new instance of the class for each test, so the host
 * and the folder are fresh each time. Tests pass JSON through Write, load the resulting path and
 * inspect the returned roots or the host's scene. The nested Saved component reports the values it
 * held when OnCreated ran, which shows when the loader wrote them.
 */
namespace Engine.Tests.Scenes;

public sealed class SceneFileTests : IDisposable
{
    private readonly EngineHost host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
    private readonly string folder = Directory.CreateTempSubdirectory("scenefile-").FullName;

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(folder, recursive: true);
        // Seen is static and outlives the test instance; entries left in it would break the
        // single-entry and empty checks of the next test.
        Saved.Seen.Clear();
    }

    private string Write(string json)
    {
        string path = Path.Combine(folder, "test.scene.json");
        // The match is case-sensitive, so only the upper-case word becomes the full type name.
        // Text without it is written unchanged.
        File.WriteAllText(path, json.Replace("SAVED", SavedType, StringComparison.Ordinal));
        return path;
    }

    /// <summary>
    /// Reflection separates a nested class from its outer class with a plus sign, and the part
    /// after the comma is the assembly. Renaming or moving Saved means changing this string too.
    /// </summary>
    private const string SavedType = "Engine.Tests.Scenes.SceneFileTests+Saved, Engine.Tests";

    [Fact]
    public void Saved_values_are_written_before_the_creation_hook_and_every_object_exists_by_then()
    {
        var roots = SceneFile.Load(Write("""
            {"objects": [
              {"name": "Main Camera", "position": [1, 2, -10], "components": [{"type": "Engine.Scenes.Camera", "values": {"Background": {"R": 0.5, "G": 0, "B": 0, "A": 1}}}]},
              {"name": "Launcher", "components": [{"type": "SAVED", "values": {"statement": "A_B", "flag": true, "count": 3, "Label": "shown"}}]}
            ]}
            """));

        Assert.Equal(["Main Camera", "Launcher"], roots.Select(r => r.Name));
        Assert.Equal(new Vector3(1, 2, -10), roots[0].Transform.LocalPosition);
        Assert.Equal(0.5f, host.Scene.FirstCamera!.Background.R);
        var seen = Assert.Single(Saved.Seen);
        // Three keys match private fields and "Label" matches a private property. The last true
        // means the camera was already there when the hook ran.
        Assert.Equal(("A_B", true, 3, "shown", true), seen);
    }

    [Fact]
    public void A_component_without_saved_values_keeps_its_constructor_defaults()
    {
        SceneFile.Load(Write("""{"objects": [{"name": "L", "components": [{"type": "SAVED"}]}]}"""));

        // The field initialiser, the constructor and the property initialiser supply these values.
        // The last one is true because the scene has no object called "Main Camera".
        Assert.Equal(("default", false, 0, "", true), Assert.Single(Saved.Seen));
    }

    [Fact]
    public void Children_are_parented_and_an_inactive_object_waits_with_its_hooks()
    {
        var roots = SceneFile.Load(Write("""
            {"objects": [{"name": "Root", "rect": true, "children": [
              {"name": "Shown", "components": [{"type": "SAVED", "values": {"statement": "shown"}}]},
              {"name": "Hidden", "active": false, "components": [{"type": "SAVED", "values": {"statement": "hidden"}}]}
            ]}]}
            """));

        var root = Assert.Single(roots);
        Assert.IsType<RectTransform>(root.Transform);
        Assert.Equal(["Shown", "Hidden"], root.Transform.Children.Select(c => c.Name));
        // The hidden object is already in the tree, but its creation hook has not run.
        Assert.Equal(["shown"], Saved.Seen.Select(s => s.Statement));
        // Activation runs the waiting hook inside SetActive, with no step in between, and the
        // saved value is still in place.
        root.Transform.Find("Hidden")!.SceneObject.SetActive(true);
        Assert.Equal(["shown", "hidden"], Saved.Seen.Select(s => s.Statement));
    }

    /// <summary>
    /// Each row pairs a broken text with a fragment the message must contain. In the first row a
    /// valid object comes before the faulty one, so the empty scene asserted below shows that
    /// nothing is created before the whole file has been checked.
    /// </summary>
    [Theory]
    [InlineData("""{"objects": [{"name": "A"}, {"name": "B", "components": [{"type": "No.Such.Type"}]}]}""", "objects[1] \"B\".components[0]: no component type \"No.Such.Type\" is loaded")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"type": "SAVED", "values": {"missing": 1}}]}]}""", "Saved has no field or settable property \"missing\"")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"type": "SAVED", "values": {"flag": "yes"}}]}]}""", "values.flag: \"yes\" cannot be read as Boolean")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"type": "SAVED", "values": {"count": null}}]}]}""", "values.count: null cannot be read as Int32")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"type": "System.String"}]}]}""", "System.String is not a component type")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"type": "Engine.Scenes.Transform"}]}]}""", "Engine.Scenes.Transform is not a component type")]
    [InlineData("""{"objects": [{"name": "A", "position": [1, 2]}]}""", "three numbers [x, y, z] are expected")]
    [InlineData("""{"objects": [{"nam": "A"}]}""", "objects[0]: a non-empty string \"name\" is expected")]
    [InlineData("""{"objects": [{"name": "A", "colour": 1}]}""", "unknown key \"colour\"")]
    [InlineData("""{"things": []}""", "an \"objects\" array is expected")]
    [InlineData("""{"objects": [""", "is not valid JSON")]
    public void A_bad_file_names_the_file_and_the_place_and_creates_nothing(string json, string expected)
    {
        string path = Write(json);

        var error = Assert.Throws<InvalidDataException>(() => SceneFile.Load(path));

        Assert.Contains(path, error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        Assert.Empty(host.Scene.Roots);
        Assert.Empty(Saved.Seen);
    }

    [Fact]
    public void A_missing_file_is_named()
    {
        string path = Path.Combine(folder, "absent.json");

        // A missing file is reported with the same exception type as a malformed one, so a caller
        // can handle both in one place.
        var error = Assert.Throws<InvalidDataException>(() => SceneFile.Load(path));

        Assert.Contains(path, error.Message, StringComparison.Ordinal);
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0044", Justification = "written by the scene loader")]
    public sealed class Saved : ScriptComponent
    {
        /// <summary>
        /// Static because the loader constructs the components, and the hook has to report
        /// somewhere the test can reach.
        /// </summary>
        public static readonly List<(string Statement, bool Flag, int Count, string Label, bool CameraFound)> Seen = new();

        /// <summary>
        /// The JSON keys repeat these member names exactly, so renaming a field breaks the files
        /// written by the tests.
        /// </summary>
        private string statement = "default";
        private bool flag;
        private int count;

        /// <summary>
        /// Runs before the loader writes anything, so false and 0 are what a component without
        /// saved values keeps.
        /// </summary>
        public Saved()
        {
            flag = false;
            count = 0;
        }

        private string Label { get; set; } = "";

        /// <summary>
        /// The last value is false only if an object called "Main Camera" exists while the scene
        /// has no camera yet, that is, if the hook ran before the camera was in place.
        /// </summary>
        protected override void OnCreated() =>
            Seen.Add((statement, flag, count, Label, SceneObject.Scene.FirstCamera != null || SceneObject.Scene.Find("Main Camera") == null));
    }
}
