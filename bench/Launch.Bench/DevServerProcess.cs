namespace Launch.Bench;

/// <summary>
/// The development server run as its own process on a free loopback port, serving a content folder, on the cores
/// set aside for servers so that it does not take turns with what is measured.
/// </summary>
internal sealed class DevServerProcess : IDisposable
{
    private const string Listening = "DevServer listening on ";
    private readonly ChildProcess process;

    public DevServerProcess(string contentRoot)
    {
        process = new ChildProcess("DevServer.dll", ["--port", "0", "--content", contentRoot, "--quiet"], BenchMachine.ServerCores);
        string line = process.WaitForText(Listening, TimeSpan.FromSeconds(30))
            ?? throw new InvalidOperationException("the development server did not start:\n" + process.Output);
        BaseUrl = line[(line.IndexOf(Listening, StringComparison.Ordinal) + Listening.Length)..].Trim();
    }

    /// <summary>Scheme, host and port, no trailing "/".</summary>
    public string BaseUrl { get; }

    public void Dispose() => process.Dispose();
}
