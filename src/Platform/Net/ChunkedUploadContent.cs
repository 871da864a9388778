using System.Net;

namespace Tollmere.Platform.Net;

/// <summary>
/// A byte body written to the request stream in chunks of at most <see cref="ChunkSize"/> bytes, each write awaited
/// before the next, with a progress report after every chunk. The length is known, so it goes out with a
/// Content-Length rather than chunked transfer coding.
/// </summary>
public sealed class ChunkedUploadContent : HttpContent
{
    private readonly byte[] _data;
    private readonly Action<UploadProgressEventArgs>? _progress;

    public ChunkedUploadContent(byte[] data, int chunkSize, Action<UploadProgressEventArgs>? progress = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentOutOfRangeException.ThrowIfLessThan(chunkSize, 1);
        _data = data;
        ChunkSize = chunkSize;
        _progress = progress;
    }

    public int ChunkSize { get; }

    protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
        SerializeToStreamAsync(stream, context, CancellationToken.None);

    protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken cancellationToken)
    {
        long total = _data.Length;
        if (total == 0)
        {
            _progress?.Invoke(new UploadProgressEventArgs(0, 0));
            return;
        }
        for (int offset = 0; offset < _data.Length; offset += ChunkSize)
        {
            int count = Math.Min(ChunkSize, _data.Length - offset);
            await stream.WriteAsync(_data.AsMemory(offset, count), cancellationToken).ConfigureAwait(false);
            _progress?.Invoke(new UploadProgressEventArgs(offset + count, total));
        }
        await stream.FlushAsync(cancellationToken).ConfigureAwait(false);
    }

    protected override bool TryComputeLength(out long length)
    {
        length = _data.Length;
        return true;
    }
}
