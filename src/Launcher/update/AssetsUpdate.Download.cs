using System.Globalization;
using Engine.Content;
using Engine.Prefs;

public static partial class AssetsUpdate
{
    /// <summary>
    /// Measures and downloads what the updated catalogs point to, and sets <see cref="UpdateState"/>: Success, or
    /// DownloadException when the download failed. Success deletes the stored catalog list.
    /// </summary>
    public static IEnumerator DownloadAssets()
    {
        UpdateState = UpdateState.Updateing;
        if (!HasContentToDownload)
        {
            UpdateState = UpdateState.Success;
        }
        else if (catalogUpdateFailed && KeysNeedToDownload is not { Count: > 0 })
        {
            // the failed catalog update was logged as such; the content in use runs and the stored list stays
            UpdateState = UpdateState.Success;
            yield break;
        }
        else
        {
            var keys = KeysNeedToDownload ?? new List<object>();
            var sizeHandle = ContentSystem.MeasureDownload(keys, releaseWhenDone: false);
            yield return sizeHandle;
            // the size alone decides: a failed query measures 0 and starts nothing
            long size = sizeHandle.Result;
            Log.Info("下载资源大小: " + Utils.ConverToSize(size));
            if (size >= 1)
            {
                downloadHandle = ContentSystem.Download(keys, MergeMode.Union, releaseWhenDone: false);
                yield return downloadHandle;
                if (downloadHandle.Status == OperationStatus.Succeeded)
                {
                    DownloadedBytes += downloadHandle.Result;
                    UpdateState = UpdateState.Success;
                    Log.Info("更新完成!");
                }
                else
                {
                    UpdateState = UpdateState.DownloadException;
                    Log.Error(DownloadFailure(downloadHandle));
                }
                downloadHandle.Release();
            }
            else
            {
                UpdateState = UpdateState.Success;
            }
            sizeHandle.Release();
        }

        if (UpdateState == UpdateState.Success)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "UpdateState:{0},  删除:{1}", UpdateState, DOWNLOAD_CATALOGS_ID));
            Preferences.DeleteKey(DOWNLOAD_CATALOGS_ID);
            KeysNeedToDownload = null;
        }
    }

    /// <summary>
    /// The bytes the downloads of this run brought into the cache: 0 on a run that found everything cached, so the
    /// game can tell the player whether this launch downloaded anything.
    /// </summary>
    public static long DownloadedBytes { get; private set; }

    /// <summary>The running download's progress; (0, 0, 0) when none runs or the last one was released.</summary>
    public static DownloadInfo GetDownloadProgress()
    {
        if (downloadHandle is not { IsValid: true } handle) return new DownloadInfo(0, 0, 0);
        var status = handle.GetDownloadStatus();
        return new DownloadInfo(status.Fraction, status.DownloadedBytes, status.TotalBytes);
    }

    private static string DownloadFailure(ContentOperation<long> download)
    {
        var error = download.Error;
        if (error == null) return "更新失败! exception:" + download + " \r\n ";
        return "更新失败! exception:" + error.Message + " \r\n " + error.StackTrace;
    }
}
