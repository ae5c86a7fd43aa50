/*
 * Checks CodeLoader against small assemblies that TestCompiler compiles in memory: a test compiles
 * source to bytes, passes them to LoadFromBytes and calls the result by reflection or looks it up
 * again. What is loaded stays visible to later tests in the process, so names come from
 * TestCompiler.UniqueName. The test of load order also needs that nothing else loads assemblies
 * meanwhile, which holds because parallel runs are disabled for this test assembly.
 */
using System.Reflection;
using Engine.Code;

namespace Engine.Tests.Code;

public sealed class CodeLoaderTests
{
    [Fact]
    public void AssemblyFromBytesLoadsAndItsTypesAreFoundByFullName()
    {
        string name = TestCompiler.UniqueName("Greeting");
        byte[] image = TestCompiler.Compile(name, """
            namespace Game.Text { public class Greeter { public string Hello() => "hello from bytes"; } }
            public class Outside { }
            """);

        var assembly = CodeLoader.LoadFromBytes(image);

        Assert.Equal(name, CodeLoader.SimpleName(assembly));
        var greeter = CodeLoader.FindType(assembly, "Game.Text.Greeter");
        Assert.NotNull(greeter);
        Assert.Equal("hello from bytes", greeter.GetMethod("Hello")!.Invoke(Activator.CreateInstance(greeter), null));
        Assert.NotNull(CodeLoader.FindType(assembly, "Outside"));
        // In turn: the name without its namespace, the wrong case, an unknown name, an empty one
        // and an assembly-qualified one. A lookup that finds nothing must give null and not throw.
        foreach (string absent in new[] { "Greeter", "game.text.greeter", "Missing", "", "Game.Text.Greeter, Other" })
            Assert.Null(CodeLoader.FindType(assembly, absent));
    }

    [Fact]
    public void ReferencesBetweenAssembliesLoadedFromBytesResolve()
    {
        string coreName = TestCompiler.UniqueName("Core");
        byte[] core = TestCompiler.Compile(coreName, "public static class Counter { public static int Next(int v) => v + 1; }");
        // The trailing images are the compile-time references, so this one refers to the core
        // assembly by name. No file of that name is written, so the reference can bind only to the
        // bytes loaded below.
        byte[] user = TestCompiler.Compile(TestCompiler.UniqueName("User"), "public static class Twice { public static int Run(int v) => Counter.Next(Counter.Next(v)); }", core);
        byte[] gameLoaded = TestCompiler.Compile(TestCompiler.UniqueName("Plugin"), "public static class Thrice { public static int Run(int v) => Counter.Next(Twice.Run(v)); }", core, user);

        CodeLoader.LoadFromBytes(core);
        var userAssembly = CodeLoader.LoadFromBytes(user);
        // Run(1) is Next(Next(1)), so 1 becomes 2 and then 3; Thrice below adds one more call and
        // gives 4.
        Assert.Equal(3, userAssembly.GetType("Twice")!.GetMethod("Run")!.Invoke(null, new object[] { 1 }));

        // the game may load further assemblies itself with the runtime's own call; their references must bind too
        var plugin = Assembly.Load(gameLoaded);
        Assert.Equal(4, plugin.GetType("Thrice")!.GetMethod("Run")!.Invoke(null, new object[] { 1 }));
    }

    [Fact]
    public void ANewerBuildLoadsBesideTheOldAndLaterReferencesBindToIt()
    {
        string coreName = TestCompiler.UniqueName("Versioned");
        // Both builds share one simple name on purpose, so only their load order and content tell
        // them apart.
        byte[] first = TestCompiler.Compile(coreName, "public static class Build { public static int Number() => 1; }");
        byte[] second = TestCompiler.Compile(coreName, "public static class Build { public static int Number() => 2; }");
        byte[] user = TestCompiler.Compile(TestCompiler.UniqueName("Reader"), "public static class Show { public static int Run() => Build.Number(); }", first);

        var old = CodeLoader.LoadFromBytes(first);
        var oldUser = CodeLoader.LoadFromBytes(user);
        // Running the old user here, while the first build is the only one loaded, settles its
        // reference before the second build arrives.
        Assert.Equal(1, oldUser.GetType("Show")!.GetMethod("Run")!.Invoke(null, null));

        var newer = CodeLoader.LoadFromBytes(second);
        // The same user bytes are loaded a second time. This copy binds to the newer build and
        // returns 2, while the copy loaded earlier goes on returning 1.
        var newUser = CodeLoader.LoadFromBytes(user);

        Assert.NotSame(old, newer);
        Assert.Equal(2, newUser.GetType("Show")!.GetMethod("Run")!.Invoke(null, null));
        Assert.Equal(1, oldUser.GetType("Show")!.GetMethod("Run")!.Invoke(null, null));
        // A lookup by simple name still gives the build loaded first, although new references bind
        // to the latest.
        Assert.Same(old, CodeLoader.FindLoadedAssembly(coreName));
    }

    [Fact]
    public void AComponentTypeFromBytesSharesTheEngineAndRunsOnAnObject()
    {
        byte[] image = TestCompiler.Compile(TestCompiler.UniqueName("HotUpdate"), """
            public class GameEntry : Engine.Scenes.ScriptComponent
            {
                protected override void OnCreated() => Engine.Logging.Log.Info("game entered on " + SceneObject.Name);
            }
            """);
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();

        var type = CodeLoader.FindType(CodeLoader.LoadFromBytes(image), "GameEntry");
        Assert.NotNull(type);
        // This holds only if the image bound to the Engine assembly already in the process; a
        // second copy of it would have a different ScriptComponent type.
        Assert.True(typeof(ScriptComponent).IsAssignableFrom(type));
        new SceneObject("Main").AddComponent(type);

        // The host is not stepped in between, so OnCreated must have run within AddComponent.
        Assert.True(host.Capture.Contains("game entered on Main"));
    }

    [Fact]
    public void LoadedAssembliesAreListedInLoadOrderWithTheirSimpleNames()
    {
        string firstName = TestCompiler.UniqueName("First");
        string secondName = TestCompiler.UniqueName("Second");
        byte[] first = TestCompiler.Compile(firstName, "public class A { }");
        // Both images are compiled before either is loaded, so whatever the compiler loads for
        // itself cannot come between the two in the list.
        byte[] second = TestCompiler.Compile(secondName, "public class B { }");

        var a = CodeLoader.LoadFromBytes(first);
        var b = CodeLoader.LoadFromBytes(second);

        var names = CodeLoader.GetLoadedAssemblies().Select(CodeLoader.SimpleName).ToList();
        Assert.Equal(names.Count, names.Count(n => n.Length > 0));
        Assert.True(names.IndexOf("System.Private.CoreLib") < names.IndexOf(firstName));
        // Neighbours in the list: if the first is at index i, the second must be at i + 1.
        Assert.Equal(names.IndexOf(firstName) + 1, names.IndexOf(secondName));
        Assert.Same(a, CodeLoader.FindLoadedAssembly(firstName));
        Assert.Same(b, CodeLoader.FindLoadedAssembly(secondName));
        Assert.Same(typeof(EngineHost).Assembly, CodeLoader.FindLoadedAssembly("Engine"));
        // Assembly lookup is case-sensitive, as type lookup is.
        Assert.Null(CodeLoader.FindLoadedAssembly(firstName.ToUpperInvariant()));
        Assert.Null(CodeLoader.FindLoadedAssembly("NoSuchAssembly"));
    }

    /// <summary>
    /// These are the kinds BadImages.Make knows; another string would make it throw
    /// ArgumentOutOfRangeException before the loader is reached.
    /// </summary>
    public static TheoryData<string> UnloadableImages => new() { "empty", "garbage", "truncated", "module" };

    [Theory]
    [MemberData(nameof(UnloadableImages))]
    public void BytesThatAreNoAssemblyAreRefusedWithTheReason(string kind)
    {
        byte[] image = BadImages.Make(kind);

        var error = Assert.Throws<BadImageFormatException>(() => CodeLoader.LoadFromBytes(image));

        // The message carries the length of the input, 0 for "empty" and 400 for "garbage" and
        // "truncated". Null is a caller's error and gets another exception type.
        Assert.Contains($"the {image.Length} bytes given are not a loadable .NET assembly", error.Message);
        Assert.Throws<ArgumentNullException>(() => CodeLoader.LoadFromBytes(null!));
    }
}
