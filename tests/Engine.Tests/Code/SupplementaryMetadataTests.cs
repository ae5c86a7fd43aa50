/*
 * Checks the result codes of CodeLoader.LoadSupplementaryMetadata and the list of records that
 * successful calls add to. Superset mode accepts an image whether or not its assembly is loaded,
 * while Exact mode compares it with the loaded build. The records outlive a single test, so the
 * tests use unique assembly names and look at the growth of the list or its last entry, not at its
 * total.
 */
using Engine.Code;

namespace Engine.Tests.Code;

public sealed class SupplementaryMetadataTests
{
    [Theory]
    [InlineData("empty", MetadataLoadResult.NotAnImage)]
    [InlineData("garbage", MetadataLoadResult.NotAnImage)]
    [InlineData("truncated", MetadataLoadResult.NotAnImage)]
    [InlineData("module", MetadataLoadResult.NotAnAssembly)]
    public void ImagesThatAreNoAssemblyGetTheirCode(string kind, MetadataLoadResult expected)
    {
        // The host is started for its log capture: a refusal is reported both as a return code and
        // as a warning that holds the code's name.
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();

        Assert.Equal(expected, CodeLoader.LoadSupplementaryMetadata(BadImages.Make(kind), SupplementaryMetadataMode.Superset));

        Assert.True(host.Capture.Contains($"supplementary metadata refused ({expected})", LogLevel.Warning));
    }

    [Fact]
    public void ASupersetImageIsRecordedOnceWhetherOrNotTheProcessHoldsTheAssembly()
    {
        string name = TestCompiler.UniqueName("Shared.Core");
        byte[] image = TestCompiler.Compile(name, "namespace Shared { public class Tool { } }");
        // Other tests may have left records, so the count is taken first and compared with before
        // + 1.
        int before = CodeLoader.GetSupplementaryMetadata().Count;

        Assert.Equal(MetadataLoadResult.Ok, CodeLoader.LoadSupplementaryMetadata(image, SupplementaryMetadataMode.Superset));
        Assert.Equal(MetadataLoadResult.AlreadyLoaded, CodeLoader.LoadSupplementaryMetadata(image, SupplementaryMetadataMode.Superset));
        byte[] otherBuild = TestCompiler.Compile(name, "namespace Shared { public class Tool { public int More; } }");
        // A different build under the same simple name is refused too, so the name decides and not
        // the content.
        Assert.Equal(MetadataLoadResult.AlreadyLoaded, CodeLoader.LoadSupplementaryMetadata(otherBuild, SupplementaryMetadataMode.Superset));

        var recorded = CodeLoader.GetSupplementaryMetadata();
        Assert.Equal(before + 1, recorded.Count);
        var entry = recorded[^1];
        Assert.Equal(name, entry.SimpleName);
        Assert.Equal(SupplementaryMetadataMode.Superset, entry.Mode);
        // The length is that of the first image, which shows that the refused build did not
        // replace the entry.
        Assert.Equal(image.Length, entry.Length);
        Assert.NotEqual(Guid.Empty, entry.ModuleVersionId);
        // recording metadata loads no code
        Assert.Null(CodeLoader.FindLoadedAssembly(name));
    }

    [Fact]
    public void ExactModeWantsTheVeryBuildThatIsLoaded()
    {
        string absent = TestCompiler.UniqueName("NotLoaded");
        Assert.Equal(MetadataLoadResult.NotInProcess,
            CodeLoader.LoadSupplementaryMetadata(TestCompiler.Compile(absent, "public class X { }"), SupplementaryMetadataMode.Exact));

        string name = TestCompiler.UniqueName("Loaded");
        byte[] loaded = TestCompiler.Compile(name, "public class Y { }");
        // The added field makes this a different build under the same name, which Exact mode must
        // tell from the loaded one.
        byte[] rebuilt = TestCompiler.Compile(name, "public class Y { public int Z; }");
        CodeLoader.LoadFromBytes(loaded);

        Assert.Equal(MetadataLoadResult.ImageMismatch, CodeLoader.LoadSupplementaryMetadata(rebuilt, SupplementaryMetadataMode.Exact));
        // Ok, and not AlreadyLoaded, shows that the mismatch just before left no record under this
        // name.
        Assert.Equal(MetadataLoadResult.Ok, CodeLoader.LoadSupplementaryMetadata(loaded, SupplementaryMetadataMode.Exact));
        Assert.Equal(SupplementaryMetadataMode.Exact, CodeLoader.GetSupplementaryMetadata()[^1].Mode);
    }

    [Fact]
    public void AnUndefinedModeIsRefusedBeforeTheImageIsRead()
    {
        byte[] image = TestCompiler.Compile(TestCompiler.UniqueName("Moded"), "public class W { }");

        Assert.Equal(MetadataLoadResult.InvalidMode, CodeLoader.LoadSupplementaryMetadata(image, (SupplementaryMetadataMode)7));
        // The same image is accepted with a defined mode, so the refusal came from the value 7
        // alone and recorded nothing.
        Assert.Equal(MetadataLoadResult.Ok, CodeLoader.LoadSupplementaryMetadata(image, SupplementaryMetadataMode.Superset));
        Assert.Throws<ArgumentNullException>(() => CodeLoader.LoadSupplementaryMetadata(null!, SupplementaryMetadataMode.Superset));
    }
}
