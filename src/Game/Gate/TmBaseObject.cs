using System.Collections;
using Tollmere.Platform;

namespace Vell.Tollmere;

/// <summary>Base of the game's stage objects and of the gate level: short cuts to the root and a delayed call.</summary>
public class TmBaseObject : Component
{
    public TmRoot Root => TmRoot.Instance;
    public TmScene_Lobby Scene_Lobby => TmRoot.Instance.Manager.Scene_Lobby!;
    public TmScene_MainGame Scene_MainGame => TmRoot.Instance.Manager.Scene_MainGame!;
    public TmWindow_MainGame Window_MainGame => Scene_MainGame.Setting.Window_MainGame!;

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds of game time (0: next frame).</summary>
    public void DelayRun(float delay, Action callback) => StartRoutine(delayRun(delay, callback));

    private static IEnumerator delayRun(float delay, Action callback)
    {
        yield return new WaitForSeconds(delay);
        callback();
    }
}
