using System.Collections;
using System.Numerics;
using Tollmere.Platform;
using Tollmere.Platform.UI;

namespace Vell.Tollmere;

/// <summary>The self-player's pointer: it finds a button and clicks it once nothing covers it, as a pupil does.</summary>
public partial class TmAutoPlay
{
    private static Node? Find(string path) => Engine.FindNodeAnyState(path);

    /// <summary>Presses and releases the pointer over a node, one frame each, as a pupil's click.</summary>
    private static IEnumerator Click(Node node)
    {
        var rt = node.GetComponent<RectTransform>();
        if (rt == null) { Log.Error($"Autoplay: {node.Path} has no rectangle to click"); yield break; }
        // A pupil waits until the button can be reached: no fade, popup or blocker over it.
        var end = Time.UnscaledNow + ReachTimeout;
        while (!Reachable(node, rt.GetReferenceCenter()))
        {
            if (Time.UnscaledNow > end) throw new InvalidOperationException($"{node.Path} could not be reached within {ReachTimeout:0} s");
            yield return null;
        }
        var p = rt.GetReferenceCenter();
        Input.SetPointer(p, true);
        yield return null;
        Input.SetPointer(p, false);
        yield return null;
        yield return null;
    }

    public static bool Reachable(Node node, Vector2 point) =>
        node.ActiveInHierarchy && EventSystem.Raycast(point, out var hit) && (hit.Node == node || hit.Node.IsDescendantOf(node));

    /// <summary>Seconds the player waits for a button to appear or to be uncovered before it gives up.</summary>
    public const float ReachTimeout = 10f;

    private static IEnumerator ClickPath(string path, float timeout = ReachTimeout)
    {
        Node? n = null;
        var end = Time.UnscaledNow + timeout;
        while ((n = Find(path)) == null || !n.ActiveInHierarchy)
        {
            if (Time.UnscaledNow > end) throw new InvalidOperationException($"{path} never appeared within {timeout:0} s");
            yield return null;
        }
        yield return Click(n);
    }
}
