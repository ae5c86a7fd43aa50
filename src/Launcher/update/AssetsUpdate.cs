using Engine.Content;
using Engine.Platform;

/// <summary>
/// The content update: prepares the content system, checks the remote catalogs, keeps the list of changed catalogs
/// in stored preferences until their content is down, updates the catalogs and downloads what they point to.
/// Launch control learns the outcome from <see cref="UpdateState"/> only; nothing is thrown to it.
/// </summary>
/// <remarks>Main thread only; the state lives in static fields for as long as the process runs.</remarks>
public static partial class AssetsUpdate
{
    /// <summary>Marks a remote bundle location: its internal id contains this text.</summary>
    public static string RemotePath = "remote";

    /// <summary>Marks a remote catalog location: its internal id contains this text.</summary>
    public static string RemoteCatlogPath = "remoteCatlog";

    /// <summary>The outcome of the last download step.</summary>
    public static UpdateState UpdateState = UpdateState.Ready;

    // the stored preference that holds the catalogs of an unfinished update
    private const string DOWNLOAD_CATALOGS_ID = "DownloadCatalogsKey";

    private static DownloadContent downloadContent = new();

    // the keys whose dependencies the download step fetches; none once a download step has succeeded
    private static List<object>? KeysNeedToDownload = new();

    // set by a check whose catalog update failed: there is nothing of the new catalogs to measure or fetch
    private static bool catalogUpdateFailed;

    // the running or last dependency download; none until one starts
    private static ContentOperation<long>? downloadHandle;

    private static string? aaPersistentPath;
    private static string? catalogPersistentPath;

    /// <summary>The persistent-data path + "/aa", for the downloaded game.</summary>
    public static string AAPersistentPath
    {
        get => aaPersistentPath ??= App.PersistentDataPath + "/aa";
        set => aaPersistentPath = value;
    }

    /// <summary>The persistent-data path + "/" + the content system's cache folder, for the downloaded game.</summary>
    public static string CatalogPersistentPath
    {
        get => catalogPersistentPath ??= App.PersistentDataPath + "/" + ContentSystem.CacheFolderName;
        set => catalogPersistentPath = value;
    }

    /// <summary>True when a check (or a resumed update) left catalogs to update and download.</summary>
    public static bool HasContentToDownload => downloadContent is { catalogs: { Count: > 0 } };

    /// <summary>Installs the location transform and the request hook, then initialises the content system (one wait).</summary>
    public static IEnumerator InitializeAsync()
    {
        ContentSystem.LocationTransform = InternalIdTransformFunc;
        ContentSystem.WebRequestHook = WebRequestURL;
        // the catalogs of another platform are refused: they are signed with the same key
        string platform = Utils.Platform();
        ContentSystem.Platform = platform.Length > 0 ? platform : null;
        // the outcome is not examined: a content system that failed to start fails the check, which counts as no update
        yield return ContentSystem.Initialize(releaseWhenDone: true);
    }

    // The place to change the content system's requests (headers, signed addresses); every request goes out as it is.
    private static void WebRequestURL(HttpRequestMessage request)
    {
    }

    /// <summary>Back to the values of a fresh process.</summary>
    internal static void ResetStatics()
    {
        RemotePath = "remote";
        RemoteCatlogPath = "remoteCatlog";
        UpdateState = UpdateState.Ready;
        downloadContent = new DownloadContent();
        KeysNeedToDownload = new List<object>();
        downloadHandle = null;
        DownloadedBytes = 0;
        catalogUpdateFailed = false;
        aaPersistentPath = null;
        catalogPersistentPath = null;
    }
}
