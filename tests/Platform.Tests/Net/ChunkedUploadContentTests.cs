using Tollmere.Platform.Net;
using Xunit;

namespace Platform.Tests.Net;

// The content writes to a memory stream and completes at once; waiting on it blocks nothing.
#pragma warning disable xUnit1031

public class ChunkedUploadContentTests
{
    /// <summary>Keeps what it is given and the size of every write.</summary>
    private sealed class WriteRecorder : Stream
    {
        private readonly MemoryStream _kept = new();

        public List<int> Writes { get; } = new();
        public byte[] ToArray() => _kept.ToArray();

        public override void Write(byte[] buffer, int offset, int count)
        {
            Writes.Add(count);
            _kept.Write(buffer, offset, count);
        }

        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            Writes.Add(buffer.Length);
            _kept.Write(buffer.Span);
            return ValueTask.CompletedTask;
        }

        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => _kept.Length;
        public override long Position { get => _kept.Position; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    [Theory]
    [InlineData(2621440, 1048576, new[] { 1048576, 1048576, 524288 })]
    [InlineData(1048576, 1048576, new[] { 1048576 })]
    [InlineData(5, 2, new[] { 2, 2, 1 })]
    public void TheBodyIsWrittenInChunksWithProgressAfterEach(int size, int chunk, int[] writes)
    {
        var data = new byte[size];
        new Random(3).NextBytes(data);
        var progress = new List<UploadProgressEventArgs>();
        var content = new ChunkedUploadContent(data, chunk, progress.Add);
        var sink = new WriteRecorder();

        content.CopyToAsync(sink).GetAwaiter().GetResult();

        Assert.Equal(writes, sink.Writes);
        Assert.Equal(data, sink.ToArray());
        Assert.Equal(writes.Select((_, i) => (long)writes.Take(i + 1).Sum()), progress.Select(p => p.BytesSent));
        Assert.All(progress, p => Assert.Equal(size, p.TotalBytesToSend));
        Assert.Equal(100, progress[^1].ProgressPercentage);
        Assert.Equal(size, content.Headers.ContentLength);
    }

    [Fact]
    public void AnEmptyBodyWritesNothingAndReportsItselfComplete()
    {
        var progress = new List<UploadProgressEventArgs>();
        var sink = new WriteRecorder();

        new ChunkedUploadContent(Array.Empty<byte>(), 4, progress.Add).CopyToAsync(sink).GetAwaiter().GetResult();

        Assert.Empty(sink.Writes);
        var only = Assert.Single(progress);
        Assert.Equal((0L, 0L, 100), (only.BytesSent, only.TotalBytesToSend, only.ProgressPercentage));
    }

    [Theory]
    [InlineData(0, 10, 0)]
    [InlineData(1, 3, 33)]
    [InlineData(2621440, 2621440, 100)]
    public void ThePercentageIsTheWholePartSent(long sent, long total, int percent)
    {
        Assert.Equal(percent, new UploadProgressEventArgs(sent, total).ProgressPercentage);
    }
}
