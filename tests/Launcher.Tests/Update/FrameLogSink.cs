using Engine;
using Engine.Logging;

namespace Launcher.Tests.Update;

/// <summary>Notes the frame each log line was written in.</summary>
internal sealed class FrameLogSink(EngineHost host) : ILogSink
{
    private readonly List<(long Frame, string Message)> lines = new();

    public void Write(in LogEntry entry)
    {
        lock (lines) lines.Add((host.Time.FrameCount, entry.Message));
    }

    /// <summary>The frame of the first line that starts with the text.</summary>
    public long FrameOf(string start)
    {
        lock (lines)
        {
            foreach (var (frame, message) in lines)
                if (message.StartsWith(start, StringComparison.Ordinal)) return frame;
        }
        throw new InvalidOperationException($"no line starts with \"{start}\"");
    }
}
