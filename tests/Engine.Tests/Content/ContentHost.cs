using System.Diagnostics;
using DevServer;

namespace Engine.Tests.Content;

/// <summary>Starts a headless host on a workspace's package and data, and runs frames until operations finish.</summary>
public static class ContentHost
{
    public static EngineHost Start(ContentWorkspace workspace, DevServerHost? server)
    {
        var host = new EngineHost(new EngineHostOptions
        {
            KeepLogLines = true,
            App = new AppSettings { StreamingAssetsPath = workspace.Streaming, PersistentDataPath = workspace.Persistent },
        }).Start();
        ContentSystem.Options.RetryDelay = TimeSpan.FromMilliseconds(20);
        if (server != null) ContentSystem.LocationTransform = RedirectTo(server.PlatformUrl());
        return host;
    }

    /// <summary>Sends remote bundles and remote catalog files to the platform folder of a server, as the launcher does.</summary>
    public static Func<Location, string> RedirectTo(string platformUrl) => location => location.RequestOptions switch
    {
        BundleRequestOptions when location.InternalId.Contains("remote", StringComparison.Ordinal) => platformUrl + "/" + ContentNames.FileNamePart(location.PrimaryKey),
        CatalogRequestOptions when location.InternalId.Contains("remoteCatlog", StringComparison.Ordinal) => platformUrl + "/" + location.InternalId.Split('/')[1],
        _ => location.InternalId,
    };

    /// <summary>The server's Android platform folder: BaseUrl + content prefix + "Android".</summary>
    public static string PlatformUrl(this DevServerHost server) => server.BaseUrl + server.ContentPathPrefix + "Android";

    /// <summary>The requests for one path, waiting a moment for those the server is still finishing.</summary>
    public static IReadOnlyList<RequestRecord> RequestsFor(this DevServerHost server, string path, int atLeast = 0) =>
        server.Listed(r => r.Path == path, atLeast);

    /// <summary>Runs frames until the operation is done; fails if it never finishes (a hang guard, not a timing check).</summary>
    public static ContentOperation<T> Finish<T>(this EngineHost host, ContentOperation<T> operation)
    {
        var clock = Stopwatch.StartNew();
        while (!operation.IsDone)
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(120)) throw new TimeoutException($"\"{operation.Name}\" never finished");
            host.Step();
        }
        return operation;
    }

    /// <summary>Runs the operation to its end and requires success.</summary>
    public static T Succeed<T>(this EngineHost host, ContentOperation<T> operation)
    {
        host.Finish(operation);
        Assert.True(operation.Status == OperationStatus.Succeeded, $"\"{operation.Name}\" failed: {operation.Error}");
        return operation.IsValid ? operation.Result : default!;
    }

    /// <summary>Runs the operation to its end and requires failure; returns the error's message.</summary>
    public static string Fail<T>(this EngineHost host, ContentOperation<T> operation)
    {
        host.Finish(operation);
        Assert.Equal(OperationStatus.Failed, operation.Status);
        Assert.NotNull(operation.Error);
        return operation.Error!.Message;
    }
}
