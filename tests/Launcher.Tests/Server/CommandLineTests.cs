/*
 * Checks what the development server's command line parser makes of its arguments: the options,
 * the separate quiet flag, the defaults, and the message for each bad argument. The tests call the
 * parser directly and start no server. Folder options are checked against the disk, so the test
 * that expects success makes its folders first.
 */
namespace Launcher.Tests.Server;

public sealed class CommandLineTests
{
    [Fact]
    public void EveryOptionIsReadAndFoldersResolveFromTheWorkingDirectory()
    {
        using var folder = new TempFolder("devserver-line-");
        Directory.CreateDirectory(folder.Combine("content"));
        Directory.CreateDirectory(folder.Combine("pages"));
        // as typed in the working directory, wherever the program itself lies
        string content = Path.GetRelativePath(Environment.CurrentDirectory, folder.Combine("content"));

        // The content folder goes in relative and the policy folder as a full path; both must come
        // out as full paths.
        var (options, quiet) = DevServerCommandLine.Parse(new[] { "--port", "8080", "--content", content, "--policy", folder.Combine("pages"), "--prefix", "/web/resources/x/", "--quiet" });

        Assert.Equal((8080, folder.Combine("content"), folder.Combine("pages"), "/web/resources/x/", true), (options.Port, options.ContentRoot, options.PolicyRoot, options.ContentPathPrefix, quiet));
    }

    [Fact]
    public void NoArgumentsMeanAnyPortNoFoldersAndTheDefaultPrefix()
    {
        var (options, quiet) = DevServerCommandLine.Parse(Array.Empty<string>());

        Assert.Equal((0, null, null, "/web/resources/mist/", false), (options.Port, options.ContentRoot, options.PolicyRoot, options.ContentPathPrefix, quiet));
    }

    /// <summary>
    /// Each line is split at single spaces, so no value here can hold a space. The ports -1 and
    /// 65536 lie just outside the range 0 to 65535, and "--content --quiet" shows that a following
    /// option is not taken as the value.
    /// </summary>
    [Theory]
    [InlineData("--port x", "--port \"x\" is not a port number")]
    [InlineData("--port -1", "--port \"-1\" is not a port number")]
    [InlineData("--port 65536", "--port \"65536\" is not a port number")]
    [InlineData("--content", "--content needs a value")]
    [InlineData("--content --quiet", "--content needs a value")]
    [InlineData("--verbose", "unknown argument \"--verbose\"")]
    [InlineData("--content no/such/folder", "--content \"no/such/folder\": no such folder (")]
    [InlineData("--policy no/such/folder", "--policy \"no/such/folder\": no such folder (")]
    [InlineData("--prefix web/", "--prefix \"web/\" must start and end with \"/\"")]
    [InlineData("--prefix /tarn/html/", "--prefix \"/tarn/html/\" must start and end")]
    public void BadArgumentsAreNamed(string line, string expected)
    {
        var error = Assert.Throws<ArgumentException>(() => DevServerCommandLine.Parse(line.Split(' ')));

        Assert.Contains(expected, error.Message);
    }
}
