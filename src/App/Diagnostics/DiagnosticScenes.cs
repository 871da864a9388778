using Tollmere.Platform;

namespace Tollmere.App.Diagnostics;

/// <summary>Scenes the program brings for checking a machine: "HostCheck" (drawing, text, input).</summary>
public static class DiagnosticScenes
{
    public const string HostCheck = "HostCheck";

    public static void Register() =>
        Engine.RegisterScene(HostCheck, scene => new Node("HostCheck").AddComponent<HostCheckView>());
}
