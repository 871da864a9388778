using System.Net.Http.Headers;
using System.Text;

namespace Tollmere.Platform.Net;

/// <summary>One named section of a multipart form: a text field, or a file with a file name and a content type.</summary>
public sealed class MultipartFormSection
{
    /// <summary>A text field, sent as UTF-8.</summary>
    public MultipartFormSection(string name, string data)
        : this(name, Encoding.UTF8.GetBytes(data ?? throw new ArgumentNullException(nameof(data))), null, "text/plain; charset=utf-8")
    {
    }

    /// <summary>A field or file of raw bytes; without a content type the bytes go as application/octet-stream.</summary>
    public MultipartFormSection(string name, byte[] data, string? fileName = null, string? contentType = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(data);
        Name = name;
        Data = data;
        FileName = string.IsNullOrEmpty(fileName) ? null : fileName;
        ContentType = string.IsNullOrEmpty(contentType) ? "application/octet-stream" : contentType;
    }

    public string Name { get; }
    public byte[] Data { get; }
    public string? FileName { get; }
    public string ContentType { get; }

    internal void AddTo(MultipartFormDataContent form)
    {
        var part = new ByteArrayContent(Data);
        part.Headers.ContentType = MediaTypeHeaderValue.Parse(ContentType);
        if (FileName == null) form.Add(part, Name);
        else form.Add(part, Name, FileName);
    }
}
