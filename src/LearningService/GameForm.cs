using System.Globalization;

namespace Tollmere.LearningService;

/// <summary>The form fields of a game request. A missing field reads as empty; a field sent twice makes the request invalid.</summary>
public sealed class GameForm
{
    private readonly IFormCollection _form;

    private GameForm(IFormCollection form) => _form = form;

    /// <summary>Reads the body as a form; otherwise gives the HTTP status that says why it cannot be read.</summary>
    public static async Task<(GameForm? Form, int Status)> ReadAsync(HttpRequest request, CancellationToken ct)
    {
        if (!request.HasFormContentType)
        {
            // An empty POST without a content type is an empty form, not a different kind of body.
            var empty = request.ContentLength is null or 0 && string.IsNullOrEmpty(request.ContentType);
            return empty ? (new GameForm(FormCollection.Empty), 200) : (null, StatusCodes.Status415UnsupportedMediaType);
        }
        try
        {
            return (new GameForm(await request.ReadFormAsync(ct)), 200);
        }
        catch (BadHttpRequestException e)
        {
            return (null, e.StatusCode);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or FormatException)
        {
            return (null, StatusCodes.Status400BadRequest);
        }
    }

    public bool HasDuplicate(params string[] names) => names.Any(n => _form[n].Count > 1);

    public string Text(string name) => _form[name].Count == 1 ? _form[name][0] ?? "" : "";

    /// <summary>A non-negative decimal number without sign, blanks or separators; null otherwise.</summary>
    public long? Number(string name) =>
        long.TryParse(Text(name), NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : null;

    public bool IsGame(int gameNo) => Number("gameNo") == gameNo;
}
