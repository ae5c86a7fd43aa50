using Engine.Platform;

namespace Engine.Content;

/// <summary>
/// The content catalog system of the running host: catalogs, locators, the bundle cache, downloads and asset loads.
/// Install <see cref="LocationTransform"/> and <see cref="WebRequestHook"/> before <see cref="Initialize"/>.
/// </summary>
public static class ContentSystem
{
    private static ContentService Service => EngineHost.RequireCurrent().GetService(static host => new ContentService(host));

    /// <summary>Maps a location to the id it is loaded from; none loads every location by its own internal id.</summary>
    public static Func<Location, string>? LocationTransform
    {
        get => Service.LocationTransform;
        set => Service.LocationTransform = value;
    }

    /// <summary>Sees every HTTP request of the content system before it is sent.</summary>
    public static Action<HttpRequestMessage>? WebRequestHook
    {
        get => Service.WebRequestHook;
        set => Service.WebRequestHook = value;
    }

    /// <summary>The platform whose catalogs this client takes (a catalog of another is refused); none takes the packaged catalog's.</summary>
    public static string? Platform
    {
        get => Service.Platform;
        set => Service.Platform = value;
    }

    /// <summary>Retries, backoff, the stall watchdog and the catalog deadline.</summary>
    public static ContentOptions Options => Service.Options;

    /// <summary>The content system's own id for the main catalog.</summary>
    public static string MainCatalogId => Service.MainCatalogId;

    /// <summary>The cache folder's name under the persistent-data path.</summary>
    public static string CacheFolderName => Service.CacheFolderName;

    /// <summary>The cache folder: the persistent-data path + "/" + <see cref="CacheFolderName"/>.</summary>
    public static string CachePath => App.PersistentDataPath + "/" + CacheFolderName;

    /// <summary>True once initialisation succeeded.</summary>
    public static bool IsInitialized => Service.IsInitialized;

    /// <summary>
    /// Loads and sets up what <see cref="Initialize"/> will use, on data of its own, so the start does not pay for it
    /// on its way: reads no file, makes no request and changes nothing of the content system. Any thread; for time
    /// the process has to spare before the start.
    /// </summary>
    public static void PrepareToStart() => ContentWarmUp.Run();

    /// <summary>The loaded locators, main catalog first.</summary>
    public static IReadOnlyList<Locator> LoadedLocators => Service.LoadedLocators;

    /// <summary>What is known of a loaded catalog (its hash location, catalog location and hash in use), or none.</summary>
    public static LocatorInfo? GetLocatorInfo(string locatorId) => Service.GetLocatorInfo(locatorId);

    /// <summary>Reads the packaged settings and loads each catalog: a verified cached update, else the packaged one.</summary>
    public static ContentOperation<Locator?> Initialize(bool releaseWhenDone = true) => Service.Initialize(releaseWhenDone);

    /// <summary>The ids of the catalogs whose remote hash differs from the catalog in use: one request per catalog.</summary>
    public static ContentOperation<IReadOnlyList<string>> CheckCatalogUpdates(bool releaseWhenDone = true) => Service.CheckCatalogUpdates(releaseWhenDone);

    /// <summary>Fetches, verifies and caches the named catalogs (every changed one for none); the result is the updated locators.</summary>
    public static ContentOperation<IReadOnlyList<Locator>> ApplyCatalogUpdates(IEnumerable<string>? catalogIds = null, bool releaseWhenDone = true) =>
        Service.ApplyCatalogUpdates(catalogIds, releaseWhenDone);

    /// <summary>
    /// Fetches a catalog's remote file and signature and checks them as an update would (signature, id, platform,
    /// sequence), without caching the catalog or putting it in use; the result is its locator, none when it failed.
    /// </summary>
    public static ContentOperation<LocationMap?> FetchCatalog(string catalogId, bool releaseWhenDone = true) => Service.FetchCatalog(catalogId, releaseWhenDone);

    /// <summary>The bytes of the keys' remote bundles not yet in the cache.</summary>
    public static ContentOperation<long> MeasureDownload(IEnumerable<object> keys, bool releaseWhenDone = false) => Service.MeasureDownload(keys, releaseWhenDone);

    /// <summary>Downloads the bundles the keys depend on, merged by the mode, with download status; the result is the bytes fetched.</summary>
    public static ContentOperation<long> Download(IEnumerable<object> keys, MergeMode mode, bool releaseWhenDone = false) =>
        Service.Download(keys, mode, releaseWhenDone);

    /// <summary>Removes the cached bundles of the keys; the result is how many bundles were removed.</summary>
    public static ContentOperation<int> ClearCache(IEnumerable<object> keys, bool releaseWhenDone = true) => Service.ClearCache(keys, releaseWhenDone);

    /// <summary>Loads every asset of type T under a key, such as a label; see <see cref="ContentService.LoadAssets{T}"/>.</summary>
    public static ContentOperation<IReadOnlyList<T>> LoadAssets<T>(object key, Action<T>? onEachAsset = null, bool releaseDependenciesOnFailure = true) where T : class =>
        Service.LoadAssets(key, onEachAsset, releaseDependenciesOnFailure);
}
