namespace Engine.Logging;

/// <summary>Keeps every line in memory, for tests.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<LogEntry> entries = new();

    public void Write(in LogEntry entry)
    {
        lock (entries) entries.Add(entry);
    }

    /// <summary>A copy of the lines so far.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (entries) return entries.ToArray(); }
    }

    /// <summary>The messages so far, optionally of one level.</summary>
    public IReadOnlyList<string> Messages(LogLevel? level = null)
    {
        lock (entries) return entries.Where(e => level == null || e.Level == level).Select(e => e.Message).ToArray();
    }

    /// <summary>True when some line of the level contains the text.</summary>
    public bool Contains(string text, LogLevel? level = null) => Messages(level).Any(m => m.Contains(text, StringComparison.Ordinal));

    public void Clear()
    {
        lock (entries) entries.Clear();
    }
}
