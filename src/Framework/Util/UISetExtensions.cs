using Tollmere.Platform.UI;

namespace Vell;

/// <summary>
/// Sets a control's value from code, raising its change callback only when <c>sendCallback</c> is true. The
/// controls' own setters take that choice, so no internal member needs to be reached.
/// </summary>
public static class UISetExtensions
{
    public static void Set(this Toggle instance, bool value, bool sendCallback = false)
    {
        if (sendCallback) instance.IsOn = value;
        else instance.SetIsOnWithoutNotify(value);
    }

    public static void Set(this Slider instance, float value, bool sendCallback = false)
    {
        if (sendCallback) instance.Value = value;
        else instance.SetValueWithoutNotify(value);
    }

    public static void Set(this Scrollbar instance, float value, bool sendCallback = false)
    {
        if (sendCallback) instance.Value = value;
        else instance.SetValueWithoutNotify(value);
    }

    /// <summary>Chooses an option and refreshes the caption, without raising the change callback.</summary>
    public static void Set(this Dropdown instance, int value) => instance.SetValueWithoutNotify(value);
}
