using Tollmere.Platform.Rendering;

namespace Tollmere.Platform.UI;

/// <summary>A stretch of one line drawn in one style: its string, where it starts on its line, and its colour
/// (null for the text's own colour).</summary>
public readonly record struct TextRun(string Text, int Line, float X, float Width, Color? Color, bool Bold);
