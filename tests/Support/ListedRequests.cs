using DevServer;

namespace TestSupport;

/// <summary>Reads a development server's request list, which names a request a moment after its client got the answer.</summary>
public static class ListedRequests
{
    /// <summary>The listed requests that match, once at least that many are listed or 10 seconds have passed.</summary>
    public static IReadOnlyList<RequestRecord> Listed(this DevServerHost server, Func<RequestRecord, bool> match, int atLeast = 1)
    {
        SpinWait.SpinUntil(() => server.Requests.Count(match) >= atLeast, TimeSpan.FromSeconds(10));
        return server.Requests.Where(match).ToArray();
    }
}
