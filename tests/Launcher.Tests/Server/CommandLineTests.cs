namespace Launcher.Tests.Server;

public sealed class CommandLineTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        var (options, quiet) = DevServerCommandLine.Parse(new[] { "--port", "8080", "--content", "out/content", "--policy", "pages", "--prefix", "/web/resources/x/", "--quiet" });

        Assert.Equal((8080, "out/content", "pages", "/web/resources/x/", true), (options.Port, options.ContentRoot, options.PolicyRoot, options.ContentPathPrefix, quiet));
    }

    [Fact]
    public void NoArgumentsMeanAnyPortNoFoldersAndTheDefaultPrefix()
    {
        var (options, quiet) = DevServerCommandLine.Parse(Array.Empty<string>());

        Assert.Equal((0, null, null, "/web/resources/mist/", false), (options.Port, options.ContentRoot, options.PolicyRoot, options.ContentPathPrefix, quiet));
    }

    [Theory]
    [InlineData("--port x", "--port \"x\" is not a port number")]
    [InlineData("--port -1", "--port \"-1\" is not a port number")]
    [InlineData("--port 65536", "--port \"65536\" is not a port number")]
    [InlineData("--content", "--content needs a value")]
    [InlineData("--content --quiet", "--content needs a value")]
    [InlineData("--verbose", "unknown argument \"--verbose\"")]
    public void BadArgumentsAreNamed(string line, string expected)
    {
        var error = Assert.Throws<ArgumentException>(() => DevServerCommandLine.Parse(line.Split(' ')));

        Assert.Contains(expected, error.Message);
    }
}
