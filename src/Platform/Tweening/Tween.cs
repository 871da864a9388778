using System.Numerics;
using Tollmere.Platform.Rendering;
using Tollmere.Platform.UI;

namespace Tollmere.Platform.Tweening;

/// <summary>
/// Makes tweens: they run by themselves after the late steps of each frame, by scaled time unless set otherwise,
/// with the out-quad ease unless set otherwise (typing runs linearly).
/// <code>Tween.MoveLocalX(node, 20f, 1f).SetEase(Ease.Linear).OnComplete(() => ...);</code>
/// </summary>
public static class Tween
{
    /// <summary>Moves a node to a world position.</summary>
    public static Vector3Tweener Move(Node node, Vector3 world, float duration) =>
        TweenRunner.Add(new Vector3Tweener(node, () => node.Position, v => node.Position = v, world, duration));

    /// <summary>Moves a node's local position (for UI nodes: the pixel offset on top of their layout).</summary>
    public static Vector3Tweener MoveLocal(Node node, Vector3 local, float duration) =>
        TweenRunner.Add(new Vector3Tweener(node, () => node.LocalPosition, v => node.LocalPosition = v, local, duration));

    public static FloatTweener MoveX(Node node, float x, float duration) =>
        TweenRunner.Add(new FloatTweener(node, () => node.Position.X, v => node.Position = node.Position with { X = v }, null, x, duration));

    public static FloatTweener MoveY(Node node, float y, float duration) =>
        TweenRunner.Add(new FloatTweener(node, () => node.Position.Y, v => node.Position = node.Position with { Y = v }, null, y, duration));

    public static FloatTweener MoveLocalX(Node node, float x, float duration) =>
        TweenRunner.Add(new FloatTweener(node, () => node.LocalPosition.X, v => node.LocalPosition = node.LocalPosition with { X = v }, null, x, duration));

    public static FloatTweener MoveLocalY(Node node, float y, float duration) =>
        TweenRunner.Add(new FloatTweener(node, () => node.LocalPosition.Y, v => node.LocalPosition = node.LocalPosition with { Y = v }, null, y, duration));

    public static Vector3Tweener Scale(Node node, Vector3 scale, float duration) =>
        TweenRunner.Add(new Vector3Tweener(node, () => node.LocalScale, v => node.LocalScale = v, scale, duration));

    /// <summary>Scales a node uniformly in x and y (z is left as it is).</summary>
    public static Vector3Tweener Scale(Node node, float scale, float duration) =>
        Scale(node, new Vector3(scale, scale, node.LocalScale.Z), duration);

    /// <summary>Turns a node about z to a local angle in degrees (counter-clockwise).</summary>
    public static FloatTweener RotateZ(Node node, float degrees, float duration) =>
        TweenRunner.Add(new FloatTweener(node, () => ZAngle(node), v => node.LocalEulerAngles = node.LocalEulerAngles with { Z = v }, null, degrees, duration));

    /// <summary>Moves a UI rectangle's anchored position.</summary>
    public static Vector2Tweener AnchorPosition(RectTransform rect, Vector2 position, float duration) =>
        TweenRunner.Add(new Vector2Tweener(rect, () => rect.AnchoredPosition, v => rect.AnchoredPosition = v, position, duration));

    public static Vector2Tweener SizeDelta(RectTransform rect, Vector2 size, float duration) =>
        TweenRunner.Add(new Vector2Tweener(rect, () => rect.SizeDelta, v => rect.SizeDelta = v, size, duration));

    /// <summary>Changes a filled image's fill amount.</summary>
    public static FloatTweener Fill(Image image, float amount, float duration) =>
        TweenRunner.Add(new FloatTweener(image, () => image.FillAmount, v => image.FillAmount = MathUtil.Clamp01(v), null, amount, duration));

    /// <summary>Fades the alpha of anything tinted (UI graphics, world renderers).</summary>
    public static FloatTweener Fade(ITintable target, float alpha, float duration) =>
        TweenRunner.Add(new FloatTweener(target, () => target.Tint.A, v => target.Tint = target.Tint.WithAlpha(MathUtil.Clamp01(v)), null, alpha, duration));

    /// <summary>Fades a canvas group, and with it everything under it.</summary>
    public static FloatTweener Fade(CanvasGroup group, float alpha, float duration) =>
        TweenRunner.Add(new FloatTweener(group, () => group.Alpha, v => group.Alpha = MathUtil.Clamp01(v), null, alpha, duration));

    public static ColorTweener Color(ITintable target, Color color, float duration) =>
        TweenRunner.Add(new ColorTweener(target, color, duration));

    /// <summary>
    /// Types <paramref name="fullText"/> into a text over the duration, one character after another, replacing what
    /// it showed. Rich-text tags are never cut (see <see cref="TextTweener"/>). Linear unless another ease is set.
    /// </summary>
    public static TextTweener TypeText(Text text, string fullText, float duration, bool richText = true, ScrambleMode scramble = ScrambleMode.None) =>
        TweenRunner.Add(new TextTweener(text, fullText, duration, richText, scramble));

    /// <summary>Runs a number from one value to another, handing each step to a callback.</summary>
    public static FloatTweener Value(float from, float to, float duration, Action<float> onValue) =>
        TweenRunner.Add(new FloatTweener(null, null, onValue, from, to, duration));

    /// <summary>Calls an action after some seconds of game time (unscaled with <c>SetUnscaled()</c>).</summary>
    public static DelayTweener Delay(float seconds, Action action)
    {
        var t = new DelayTweener(seconds);
        t.OnComplete(action);
        return TweenRunner.Add(t);
    }

    /// <summary>Stops every running tween; with <paramref name="complete"/> each first jumps to its end.</summary>
    public static int KillAll(bool complete = false)
    {
        var list = TweenRunner.Tweens;
        int n = 0;
        // Completions may start new tweens; those are left running.
        var snapshot = list.ToArray();
        foreach (var t in snapshot)
        {
            if (!t.IsActive) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Stops the tweens of a target (a node also stops those of its components).</summary>
    public static int Kill(object target, bool complete = false)
    {
        int n = 0;
        foreach (var t in TweenRunner.Tweens.ToArray())
        {
            if (!t.IsActive || !Targets(t, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public static bool IsTweening(object target)
    {
        var list = TweenRunner.Tweens;
        for (int i = 0; i < list.Count; i++)
            if (list[i].IsActive && Targets(list[i], target)) return true;
        return false;
    }

    /// <summary>The number of tweens still running.</summary>
    public static int ActiveCount
    {
        get
        {
            int n = 0;
            var list = TweenRunner.Tweens;
            for (int i = 0; i < list.Count; i++) if (list[i].IsActive) n++;
            return n;
        }
    }

    private static bool Targets(Tweener t, object target) =>
        ReferenceEquals(t.Target, target) || (target is Node node && t.Target is Component c && c.Node == node);

    private static float ZAngle(Node node)
    {
        float z = node.LocalEulerAngles.Z;
        return z > 180f ? z - 360f : z;
    }
}
