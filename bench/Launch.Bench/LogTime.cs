using System.Globalization;

namespace Launch.Bench;

/// <summary>The UTC time at the start of a log line ("HH:mm:ss.fff [Level] ..."), placed on the day nearest a known moment.</summary>
internal static class LogTime
{
    public static DateTime? Of(string line, DateTime nearUtc)
    {
        if (line.Length < 12 || !TimeSpan.TryParseExact(line[..12], @"hh\:mm\:ss\.fff", CultureInfo.InvariantCulture, out var time)) return null;
        var at = nearUtc.Date + time;
        if (at - nearUtc > TimeSpan.FromHours(12)) at -= TimeSpan.FromDays(1);
        if (nearUtc - at > TimeSpan.FromHours(12)) at += TimeSpan.FromDays(1);
        return at;
    }
}
