using Tollmere.Platform;
using Tollmere.Platform.Hosting;
using Tollmere.Platform.UI;

namespace Vell.Tollmere;

/// <summary>Writes the game's version into the text on its node ("v1.0.0"), so a teacher can tell which release runs.</summary>
public class TmVersionLabel : Component
{
    public override void OnCreate()
    {
        var text = GetComponent<Text>();
        if (text != null) text.Value = "v" + AppVersion.Current;
    }
}
