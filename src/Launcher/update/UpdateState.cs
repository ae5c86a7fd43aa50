/// <summary>Where the content update's download step stands; launch control reads it after the step.</summary>
public enum UpdateState
{
    /// <summary>No download step has run yet.</summary>
    Ready = 0,

    /// <summary>The download step is running.</summary>
    Updateing = 1,

    /// <summary>The download step ended with nothing to download, or with everything downloaded.</summary>
    Success = 2,

    /// <summary>The dependency download failed.</summary>
    DownloadException = 3,
}
