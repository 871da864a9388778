using Xunit;

namespace Smoke.Tests;

/// <summary>A test that opens the game window: skipped without a display, unless the run requires the window tests.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!Display.Available && !Display.Required) Skip = Display.SkipReason;
    }
}
