/*
 * Starts the player as a separate process with command-line options, waits for it to end, and
 * checks its exit code, its output and the files it leaves behind. The tests go through RunPlayer,
 * which returns the code and the collected text together, so that a failed run can show what the
 * player printed. xUnit builds a new instance of the class for each test, so the temporary folder
 * is fresh every time, and Dispose removes it with whatever the run wrote there.
 */
using StbImageSharp;

namespace Player.Tests;

/// <summary>The player program run as its own process, as a user starts it.</summary>
public sealed class PlayerProcessTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("player-process-tests-").FullName;

    private static (int Code, string Output) RunPlayer(params string[] args)
    {
        using var player = PlayerProcess.Start(args);
        // A player that hangs fails the test with its arguments and output instead of blocking the
        // whole test run.
        if (!player.WaitForExit(TimeSpan.FromMinutes(2)))
            throw new TimeoutException($"the player did not end: {string.Join(' ', args)}\n{player.Output}");
        return (player.ExitCode, player.Output);
    }

    [WindowFact]
    public void AWindowedRunSavesTheLastFrameAtTheWindowsSize()
    {
        string shot = Path.Combine(folder, "shot.png");

        var (code, output) = RunPlayer("--size", "300x420", "--frames", "3", "--screenshot", shot, "--data", Path.Combine(folder, "data"));

        Assert.True(code == 0, $"exit code {code}: {output}");
        Assert.Contains("player stopped after 3 frames", output);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((300, 420), (image.Width, image.Height));
        Assert.True(File.Exists(Path.Combine(folder, "data", "player.log")));
    }

    [Fact]
    public void AHeadlessRunStepsItsFramesWithoutAWindow()
    {
        var (code, output) = RunPlayer("--headless", "--frames", "30", "--data", Path.Combine(folder, "data"));

        Assert.True(code == 0, $"exit code {code}: {output}");
        Assert.Contains("player stopped after 30 frames", output);
    }

    [Fact]
    public void A_run_records_what_it_compiled_for_the_next_start_in_its_data_folder_never_through_a_link_and_past_a_damaged_one()
    {
        string data = Path.Combine(folder, "data");
        string profile = Path.Combine(data, "startup.jitprofile");
        string elsewhere = Path.Combine(folder, "elsewhere.txt");
        File.WriteAllText(elsewhere, "not the player's");

        var (code, output) = RunPlayer("--headless", "--frames", "5", "--data", data);
        Assert.True(code == 0, $"exit code {code}: {output}");
        Assert.True(new FileInfo(profile).Length > 0, "the first run left no profile");
        // CreateSymbolicLink fails when the path already exists, so the first run's profile has to
        // go before the link can take its place.
        File.Delete(profile);
        File.CreateSymbolicLink(profile, elsewhere);
        (code, output) = RunPlayer("--headless", "--frames", "5", "--data", data);

        Assert.True(code == 0, $"exit code {code}: {output}");
        Assert.Contains($"{profile} was a link to {elsewhere}", output);
        Assert.Equal("not the player's", File.ReadAllText(elsewhere));
        // LinkTarget is null for an ordinary file, so the run replaced the link itself, while the
        // check above shows that the link's target was not written to.
        Assert.Null(new FileInfo(profile).LinkTarget);
        // a damaged profile costs only its head start: the run goes on and records a new one
        byte[] damaged = Enumerable.Range(0, 4096).Select(i => (byte)(i * 37)).ToArray();
        File.WriteAllBytes(profile, damaged);
        (code, output) = RunPlayer("--headless", "--frames", "5", "--data", data);
        Assert.True(code == 0, $"exit code {code}: {output}");
        // Exit code 0 alone would also pass if the run had left the damaged bytes in place, so the
        // content has to differ as well.
        Assert.NotEqual(damaged, File.ReadAllBytes(profile));
    }

    [Fact]
    public void ABadOptionEndsWithCodeTwoAndSaysWhatWasWrong()
    {
        var (code, output) = RunPlayer("--size", "wide");

        Assert.Equal(2, code);
        Assert.Contains("--size \"wide\" is not a size", output);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
