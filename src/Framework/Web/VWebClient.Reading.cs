namespace Vell.Network;

// The reading variants: the base request, then its body as text, stream or bytes, handed over on the main thread.
public static partial class VWebClient
{
    public static Task<string> PostStringAsync(string url, HttpContent? content) => ReadString(PostAsync(url, content));
    public static Task<Stream?> PostStreamAsync(string url, HttpContent? content) => ReadStream(PostAsync(url, content));
    public static Task<byte[]?> PostBinaryAsync(string url, HttpContent? content) => ReadBytes(PostAsync(url, content));

    public static Task<string> GetStringAsync(string url) => ReadString(GetAsync(url));
    public static Task<Stream?> GetStreamAsync(string url) => ReadStream(GetAsync(url));
    public static Task<byte[]?> GetByteArrayAsync(string url) => ReadBytes(GetAsync(url));

    public static Task<string> PutStringAsync(string url, HttpContent? content) => ReadString(PutAsync(url, content));
    public static Task<Stream?> PutStreamAsync(string url, HttpContent? content) => ReadStream(PutAsync(url, content));
    public static Task<byte[]?> PutByteArrayAsync(string url, HttpContent? content) => ReadBytes(PutAsync(url, content));

    public static Task<string> DeleteStringAsync(string url) => ReadString(DeleteAsync(url));
    public static Task<Stream?> DeleteStreamAsync(string url) => ReadStream(DeleteAsync(url));
    public static Task<byte[]?> DeleteByteArrayAsync(string url) => ReadBytes(DeleteAsync(url));

    public static Task<string> PatchStringAsync(string url, HttpContent? content) => ReadString(PatchAsync(url, content));
    public static Task<Stream?> PatchStreamAsync(string url, HttpContent? content) => ReadStream(PatchAsync(url, content));
    public static Task<byte[]?> PatchByteArrayAsync(string url, HttpContent? content) => ReadBytes(PatchAsync(url, content));

    // A failed request (none) also comes back on the main thread, so callers never need to hop themselves. The wait is
    // made directly rather than through VScheduler.Instance: here we are on a worker, which must not create the scheduler.
    private static async Task<string> ReadString(Task<HttpResponseMessage?> request)
    {
        string text;
        using (var response = await request.ConfigureAwait(false))
            text = response == null ? string.Empty : await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        await new WaitForMainThread();
        return text;
    }

    private static async Task<byte[]?> ReadBytes(Task<HttpResponseMessage?> request)
    {
        byte[]? bytes;
        using (var response = await request.ConfigureAwait(false))
            bytes = response == null ? null : await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
        await new WaitForMainThread();
        return bytes;
    }

    // The body is already buffered; the stream is over a copy of it, so it outlives the response it came from.
    private static async Task<Stream?> ReadStream(Task<HttpResponseMessage?> request)
    {
        Stream? stream;
        using (var response = await request.ConfigureAwait(false))
            stream = response == null ? null : new MemoryStream(await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false), writable: false);
        await new WaitForMainThread();
        return stream;
    }
}
