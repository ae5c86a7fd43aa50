using Engine.Content;
using Engine.Platform;

public static partial class AssetsUpdate
{
    /// <summary>
    /// The content system's location-id transform: remote bundles and remote catalog files go to the content server
    /// (CDN_URL + HOT_UPDATE_PATH + platform folder + "/" + file), local bundles to the package's "/aa" folder.
    /// </summary>
    /// <remarks>Reads only configuration and the two markers, so any thread may call it.</remarks>
    public static string InternalIdTransformFunc(Location location)
    {
        ArgumentNullException.ThrowIfNull(location);
        string result = location.InternalId;
        switch (location.RequestOptions)
        {
            case null:
                return result;
            case BundleRequestOptions:
                string folder = location.InternalId.Contains(RemotePath, StringComparison.Ordinal)
                    ? ContentServerFolder()
                    : App.StreamingAssetsPath + "/aa";
                return folder + "/" + ContentNames.FileNamePart(location.PrimaryKey);
            case CatalogRequestOptions:
                Log.Info("Catlog重定向：" + location.PrimaryKey);
                if (location.InternalId.Contains(RemoteCatlogPath, StringComparison.Ordinal))
                {
                    string? file = SecondSegment(location.InternalId);
                    if (file != null) result = ContentServerFolder() + "/" + file;
                    else Log.Error($"the catalog location \"{location.InternalId}\" holds \"{RemoteCatlogPath}\" but no file name after its first \"/\"; it is loaded by its own id");
                }
                Log.Info("Catlog重定向-InternalId:" + result);
                return result;
            default:
                return result;
        }
    }

    /// <summary>The content server's folder of this platform, from the configuration as it stands now.</summary>
    internal static string ContentServerFolder() => GameLauncherUtil.CDN_URL + GameLauncherUtil.HOT_UPDATE_PATH + Utils.Platform();

    /// <summary>The second "/"-separated segment of an id; none when it has none or it is empty.</summary>
    internal static string? SecondSegment(string id)
    {
        var segments = id.Split('/');
        return segments.Length >= 2 && segments[1].Length > 0 ? segments[1] : null;
    }
}
