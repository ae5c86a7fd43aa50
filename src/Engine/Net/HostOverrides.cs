using System.Collections.Concurrent;

namespace Engine.Net;

/// <summary>
/// Host names answered from a fixed address and port instead of the name service, as curl's --resolve does, so that
/// fixed host names can be served from loopback.
/// </summary>
public static class HostOverrides
{
    private static readonly ConcurrentDictionary<string, (string Host, int Port)> Table = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Requests to host:port go to address:targetPort.</summary>
    public static void Set(string host, int port, string address, int targetPort) => Table[Key(host, port)] = (address, targetPort);

    public static void Remove(string host, int port) => Table.TryRemove(Key(host, port), out _);

    public static void Clear() => Table.Clear();

    /// <summary>Where a connection to host:port really goes.</summary>
    public static (string Host, int Port) Resolve(string host, int port) =>
        Table.TryGetValue(Key(host, port), out var target) ? target : (host, port);

    private static string Key(string host, int port) => host + ":" + port.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
