namespace Pounce.Engine;

/// <summary>How far a content download has come.</summary>
public readonly record struct DownloadStatus(long DownloadedBytes, long TotalBytes, bool IsDone)
{
    /// <summary>0 to 1; 1 when there is nothing to download and the download is done.</summary>
    public float Percent => TotalBytes > 0 ? Math.Clamp((float)((double)DownloadedBytes / TotalBytes), 0f, 1f) : IsDone ? 1f : 0f;
}
