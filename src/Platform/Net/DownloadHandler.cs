using System.Text;

namespace Tollmere.Platform.Net;

/// <summary>The body a finished request received, as bytes and as UTF-8 text.</summary>
public sealed class DownloadHandler
{
    public DownloadHandler(byte[] data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
    }

    public byte[] Data { get; }
    public string Text => Encoding.UTF8.GetString(Data);
}
