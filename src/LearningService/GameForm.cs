using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Tollmere.LearningService;

/// <summary>The form fields of a game request. A missing field reads as empty; a field sent twice makes the request invalid.</summary>
public sealed class GameForm
{
    private readonly IFormCollection _form;

    private GameForm(IFormCollection form) => _form = form;

    /// <summary>Reads the body as a form; null when it is something else or malformed.</summary>
    public static async Task<GameForm?> ReadAsync(HttpRequest request, CancellationToken ct)
    {
        if (!request.HasFormContentType)
        {
            // An empty POST without a content type is an empty form, not a different kind of body.
            var empty = request.ContentLength is null or 0 && string.IsNullOrEmpty(request.ContentType);
            return empty ? new GameForm(FormCollection.Empty) : null;
        }
        try
        {
            return new GameForm(await request.ReadFormAsync(ct));
        }
        catch (Exception e) when (e is InvalidDataException or IOException or BadHttpRequestException or FormatException)
        {
            return null;
        }
    }

    public bool HasDuplicate(params string[] names) => names.Any(n => _form[n].Count > 1);

    public string Text(string name) => _form[name].Count == 1 ? _form[name][0] ?? "" : "";

    /// <summary>A non-negative decimal number without sign, blanks or separators; null otherwise.</summary>
    public long? Number(string name) =>
        long.TryParse(Text(name), NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : null;

    public bool IsGame(int gameNo) => Number("gameNo") == gameNo;
}
