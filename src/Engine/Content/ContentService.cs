using System.Security.Cryptography;
using Engine.Logging;
using Engine.Net;

namespace Engine.Content;

/// <summary>
/// The content catalog system of one host: catalogs and their locators, the bundle cache, downloads and asset
/// loads. Reached through <see cref="ContentSystem"/>.
/// </summary>
/// <remarks>
/// Call it on the main thread. Work runs on worker threads and every operation completes on the main thread;
/// locators change only there, when a catalog operation completes.
/// </remarks>
public sealed partial class ContentService : IDisposable
{
    private readonly EngineHost host;
    private readonly CancellationTokenSource lifetime = new();
    private readonly List<CatalogState> catalogs = new();
    private readonly Dictionary<string, FileTransfer> inflight = new(StringComparer.Ordinal);
    private Task? initialization;
    private ContentSettings? settings;
    private ECDsa? publicKey;
    private BundleCache? cache;
    private ContentHttp? http;
    private DownloadLanes? downloadLanes;
    private string streamingAssetsPath = "";

    internal ContentService(EngineHost host) => this.host = host;

    /// <summary>The location-id transform: called for each catalog and bundle location before it is loaded.</summary>
    public Func<Location, string>? LocationTransform { get; set; }

    /// <summary>The web-request hook: sees every HTTP request before it is sent (on a worker thread).</summary>
    public Action<HttpRequestMessage>? WebRequestHook { get; set; }

    public ContentOptions Options { get; } = new();

    /// <summary>
    /// The platform whose catalogs this client takes, such as "Android"; a catalog made for another is refused. None
    /// takes the platform of each packaged catalog. Set it before initialisation.
    /// </summary>
    public string? Platform { get; set; }

    /// <summary>True once initialisation succeeded.</summary>
    public bool IsInitialized => settings != null && catalogs.Count > 0;

    /// <summary>The content system's own id for the main catalog.</summary>
    public string MainCatalogId => settings?.MainCatalogId ?? new ContentSettings().MainCatalogId;

    /// <summary>The cache folder's name under the persistent-data path.</summary>
    public string CacheFolderName => settings?.CacheFolder ?? ContentSettings.DefaultCacheFolder;

    /// <summary>The loaded locators, main catalog first.</summary>
    public IReadOnlyList<Locator> LoadedLocators => catalogs.Select(c => (Locator)c.Locator).ToArray();

    /// <summary>What is known of a loaded catalog, or none.</summary>
    public LocatorInfo? GetLocatorInfo(string locatorId) => catalogs.FirstOrDefault(c => c.Id == locatorId)?.Info();

    public void Dispose()
    {
        lifetime.Cancel();
        cache?.Record.Dispose();
        publicKey?.Dispose();
        lifetime.Dispose();
    }

    // Runs work off the main thread and completes the operation on it; the work's closure runs there first.
    private ContentOperation<T> Track<T>(ContentOperation<T> operation, T fallback, Func<CancellationToken, Task<Func<Outcome<T>>>> work)
    {
        var token = lifetime.Token;
        host.IoStarted();
        _ = Task.Run(async () =>
        {
            Func<Outcome<T>>? apply = null;
            Exception? error = null;
            try
            {
                apply = await work(token).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                error = e;
            }
            try
            {
                host.MainThread.Post(() => Finish(operation, fallback, apply, error));
            }
            finally
            {
                host.IoFinished();
            }
        });
        return operation;
    }

    private void Finish<T>(ContentOperation<T> operation, T fallback, Func<Outcome<T>>? apply, Exception? error)
    {
        var outcome = new Outcome<T>(fallback, error);
        if (error == null)
        {
            try
            {
                outcome = apply!();
            }
            catch (Exception e)
            {
                outcome = new Outcome<T>(fallback, e);
            }
        }
        if (outcome.Error != null) host.Log.Write(LogLevel.Warning, $"content: {operation.Name} failed: {outcome.Error.Message}");
        operation.Complete(outcome.Value, outcome.Error);
    }

    // Runs a step on the main thread from a worker and waits for it.
    private Task<R> OnMainThread<R>(Func<R> step, CancellationToken cancel)
    {
        var done = new TaskCompletionSource<R>(TaskCreationOptions.RunContinuationsAsynchronously);
        var registration = cancel.Register(() => done.TrySetCanceled(cancel));
        host.MainThread.Post(() =>
        {
            try { done.TrySetResult(step()); }
            catch (Exception e) { done.TrySetException(e); }
            finally { registration.Dispose(); }
        });
        return done.Task;
    }

    // Resolves now when the system is ready and this is the main thread, else after initialisation on the main thread.
    private Func<CancellationToken, Task<R>> Plan<R>(Func<R> resolve)
    {
        if (IsInitialized && host.MainThread.IsMainThread)
        {
            Task<R> now;
            try { now = Task.FromResult(resolve()); }
            catch (Exception e) { now = Task.FromException<R>(e); }
            return _ => now;
        }
        var ready = EnsureInitialization();
        return async cancel =>
        {
            await ready.ConfigureAwait(false);
            return await OnMainThread(resolve, cancel).ConfigureAwait(false);
        };
    }

    // Takes the locators on the main thread and plans from them on a worker: planning a download of a large catalog
    // walks every key, which no frame should wait for.
    private Func<CancellationToken, Task<R>> PlanOnWorker<R>(Func<IReadOnlyList<Locator>, R> resolve)
    {
        var locators = Plan(LocatorSnapshot);
        return async cancel =>
        {
            var snapshot = await locators(cancel).ConfigureAwait(false);
            return await Task.Run(() => resolve(snapshot), cancel).ConfigureAwait(false);
        };
    }

    private Task EnsureInitialization()
    {
        if (initialization == null || initialization.IsFaulted || initialization.IsCanceled) initialization = InitializeCoreAsync();
        return initialization;
    }

    // The id a location is loaded from, after the transform.
    private string Resolve(Location location)
    {
        var transform = LocationTransform;
        if (transform == null) return location.InternalId;
        try
        {
            return transform(location) ?? throw new ContentException($"the location transform returned none for {location}");
        }
        catch (ContentException)
        {
            throw;
        }
        catch (Exception e)
        {
            throw new ContentException($"the location transform failed for {location}: {e.Message}", e);
        }
    }

    private ContentHttp Http => http ??= new ContentHttp(SharedHttp.Client, Options, () => WebRequestHook, host.Log, cache);

    private BundleCache Cache => cache ?? throw new ContentException("the content system is not initialised");
}
