namespace Tollmere.Platform.Rendering;

/// <summary>Something drawn with a tint colour that animation clips ("color.r/g/b/a") and fades can change.</summary>
public interface ITintable
{
    Color Tint { get; set; }
}
