namespace Tollmere.Platform.Net;

/// <summary>How far an upload has got: bytes written so far, the total and the whole percentage.</summary>
public sealed class UploadProgressEventArgs : EventArgs
{
    public UploadProgressEventArgs(long bytesSent, long totalBytesToSend)
    {
        BytesSent = bytesSent;
        TotalBytesToSend = totalBytesToSend;
        ProgressPercentage = totalBytesToSend <= 0 ? 100 : (int)(bytesSent * 100 / totalBytesToSend);
    }

    public long BytesSent { get; }
    public long TotalBytesToSend { get; }
    public int ProgressPercentage { get; }
}
