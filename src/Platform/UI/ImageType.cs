namespace Tollmere.Platform.UI;

public enum ImageType
{
    /// <summary>The whole picture or colour over the rectangle.</summary>
    Simple,
    /// <summary>Only a part, by <see cref="Image.FillAmount"/> along <see cref="Image.FillMethod"/>.</summary>
    Filled,
}
