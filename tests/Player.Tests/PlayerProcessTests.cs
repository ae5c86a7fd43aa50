/*
 * Starts Player.dll from the test output folder through the dotnet command and judges it by its
 * exit code, its two text streams and the files it leaves. RunPlayer does the starting and waiting
 * for each test. Runs that should succeed pass a frame count, which makes the player end by
 * itself, and a data folder below the temporary one.
 */
using System.Diagnostics;
using StbImageSharp;

namespace Player.Tests;

/// <summary>The player program run as its own process, as a user starts it.</summary>
public sealed class PlayerProcessTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("player-process-tests-").FullName;

    private (int Code, string Output, string Errors) RunPlayer(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Player.dll"));
        foreach (string arg in args) start.ArgumentList.Add(arg);
        if (Environment.GetEnvironmentVariable("DISPLAY") is { } display) start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        // Both streams are read while the process runs; waiting first could hang, since a child
        // blocks once a pipe it writes to is full.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // After 120 seconds the process and its children are killed, and the test fails with the
        // arguments used.
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the player did not end: {string.Join(' ', args)}");
        }
        return (process.ExitCode, output.Result, errors.Result);
    }

    [WindowFact]
    public void AWindowedRunSavesTheLastFrameAtTheWindowsSize()
    {
        string shot = Path.Combine(folder, "shot.png");

        var (code, output, errors) = RunPlayer("--size", "300x420", "--frames", "3", "--screenshot", shot, "--data", Path.Combine(folder, "data"));

        Assert.True(code == 0, $"exit code {code}: {errors}");
        Assert.Contains("player stopped after 3 frames", output);
        // Decoding is forced to four channels whatever the PNG holds; the test needs just the
        // size.
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((300, 420), (image.Width, image.Height));
        Assert.True(File.Exists(Path.Combine(folder, "data", "player.log")));
    }

    [Fact]
    public void AHeadlessRunStepsItsFramesWithoutAWindow()
    {
        var (code, output, errors) = RunPlayer("--headless", "--frames", "30", "--data", Path.Combine(folder, "data"));

        Assert.True(code == 0, $"exit code {code}: {errors}");
        Assert.Contains("player stopped after 30 frames", output);
    }

    [Fact]
    public void ABadOptionEndsWithCodeTwoAndSaysWhatWasWrong()
    {
        var (code, _, errors) = RunPlayer("--size", "wide");

        Assert.Equal(2, code);
        Assert.Contains("--size \"wide\" is not a size", errors);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
