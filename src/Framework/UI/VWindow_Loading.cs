using System.Globalization;
using Tollmere.Platform.UI;

namespace Vell;

/// <summary>A progress window: a bar and a percent text.</summary>
public class VWindow_Loading : VWindow_base
{
    /// <summary>The loading window created last.</summary>
    public static VWindow_Loading? Instance { get => s_instance.Value.Value; set => s_instance.Value.Value = value; }

    // Each engine context's loading window.
    private static readonly Tollmere.Platform.ContextLocal<System.Runtime.CompilerServices.StrongBox<VWindow_Loading?>> s_instance = new(() => new());

    public Slider? LoadingSlider;
    public Text? LoadingPercent;

    public override void OnCreate()
    {
        base.OnCreate();
        Instance = this;
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Shows a progress from 0 to 1: the bar's value and the rounded percentage ("50 %").</summary>
    public void SetProgress(float progress)
    {
        if (LoadingSlider != null) LoadingSlider.Value = progress;
        if (LoadingPercent != null) LoadingPercent.Value = string.Format(CultureInfo.InvariantCulture, "{0:0} %", progress * 100f);
    }
}
