using System.Text;

namespace Engine.Logging;

/// <summary>Appends log lines to a file, flushed per line so a crash loses nothing already logged.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;
    private readonly object gate = new();

    public FileLogSink(string path)
    {
        Path = path;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        // appending through a link would write the log into whatever file it points to
        string? target = Platform.LinkSafeFiles.RemoveLink(path);
        if (target != null) RemovedLink = Platform.LinkSafeFiles.Removed(path, target);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
        {
            AutoFlush = true,
        };
    }

    public string Path { get; }

    /// <summary>What was removed to open the file: a link in its place; none when there was none.</summary>
    public string? RemovedLink { get; }

    public void Write(in LogEntry entry)
    {
        lock (gate) writer.WriteLine(entry.ToString());
    }

    public void Dispose()
    {
        lock (gate) writer.Dispose();
    }
}
