using System.Collections;
using System.Globalization;
using System.Reflection;
using Tollmere.Platform;
using Tollmere.Platform.Rendering;
using Tollmere.Platform.UI;
using Quaternion = System.Numerics.Quaternion;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Vell;

/// <summary>
/// Owns the loaded windows and the full-screen fade. Windows are loaded from "GuiPath + class name", kept in a list,
/// opened on <see cref="BaseCanvas"/> (full-screen or at a position, always above the other windows), closed, toggled,
/// found and destroyed here. The fade is a full-screen image on an overlay canvas of the manager's own that draws above
/// every window. The message box reports its button through the event bus: "CloseWindow" on the box's node.
/// </summary>
public class VWindowManager : VSingleton<VWindowManager>
{
    /// <summary>Sort order of the window canvas the manager makes when it is given none.</summary>
    public const int WindowCanvasSortOrder = 100;

    /// <summary>Sort order of the fade's canvas: above every window.</summary>
    public const int FadeCanvasSortOrder = 1000;

    /// <summary>How long the cover stays closed after the callback, in seconds of game time.</summary>
    public const float FadeHoldSeconds = 0.5f;

    /// <summary>Full-screen image of the fade; its node is active only while a fade runs.</summary>
    public Image? _fade_image;

    /// <summary>Canvas opened windows are placed on; the canvas on the manager's node when not set.</summary>
    public Canvas? BaseCanvas;

    /// <summary>Second canvas, for <see cref="MoveToCanvas"/>.</summary>
    public Canvas? PostCanvas;

    protected List<VWindow_base> _windows = new();
    protected VWindow_MessageBox? _messageBox;

    private Task<VWindow_MessageBox?>? _messageBoxLoading;
    private readonly List<Action<eMessageBoxButton>> _messageBoxCallbacks = new();
    private int _runningFades;

    /// <summary>The windows loaded through the manager, in loading order.</summary>
    public IReadOnlyList<VWindow_base> Windows => _windows;

    /// <summary>The message box in use, or none before the first one.</summary>
    public VWindow_MessageBox? MessageBox => _messageBox;

    /// <summary>True while a fade runs.</summary>
    public bool IsFading => _runningFades > 0;

    // ---------- lifecycle ----------

    public override void OnCreate()
    {
        BaseCanvas ??= Node.GetComponent<Canvas>();
        // A manager placed on a plain node (or made on demand) still needs somewhere to show its windows.
        BaseCanvas ??= MakeCanvas("WindowCanvas", WindowCanvasSortOrder);
        if (_fade_image == null)
        {
            var canvas = MakeCanvas("FadeCanvas", FadeCanvasSortOrder);
            var image = UiBuild.Fill(canvas.Node, "FadeImage").Node.AddComponent<Image>();
            image.Color = Color.White.WithAlpha(0f);
            // The cover also keeps the pointer off the windows while the screen changes under it.
            image.RaycastTarget = true;
            _fade_image = image;
        }
        _fade_image.Node.SetActive(false);
    }

    public override void OnDisable()
    {
        // Fades stop with the manager's node; the cover must not come back with it.
        _runningFades = 0;
        if (_fade_image != null && !_fade_image.IsDestroyed) _fade_image.Node.SetActive(false);
    }

    private Canvas MakeCanvas(string name, int sortOrder)
    {
        var rect = UiBuild.Node(Node, name).Stretch();
        var canvas = rect.Node.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.Overlay;
        canvas.SortOrder = sortOrder;
        canvas.OverrideSorting = true;
        return canvas;
    }

    // ---------- canvases ----------

    /// <summary>Moves a rectangle onto <see cref="PostCanvas"/> (type 1) or <see cref="BaseCanvas"/> (any other type).</summary>
    public virtual void MoveToCanvas(RectTransform rect, int canvasType)
    {
        var canvas = canvasType == 1 ? PostCanvas : BaseCanvas;
        if (canvas == null)
        {
            VLogger.WriteWarning("[VWindowManager] MoveToCanvas: no {0} canvas.", canvasType == 1 ? "post" : "base");
            return;
        }
        rect.Node.SetParent(canvas.Node, true);
    }

    // ---------- loading and opening ----------

    /// <summary>The resource path of a window class's template: its GuiPath followed by its short class name.</summary>
    public static string GetWindowPath<T>() where T : VWindow_base
    {
        var path = string.Format(CultureInfo.InvariantCulture, "{0}{1}", ReadGuiPath(typeof(T)), typeof(T).Name);
        if (VAssetManager.DefaultAssetType == eAssetType.AddressableAsset) path += ".json";
        return path;
    }

    // The most derived class that declares a GuiPath (property or field) decides.
    private static string? ReadGuiPath(Type type)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly;
        for (var t = type; t != null; t = t.BaseType)
        {
            if (t.GetProperty("GuiPath", flags) is { } p && p.GetIndexParameters().Length == 0) return p.GetValue(null) as string;
            if (t.GetField("GuiPath", flags) is { } f) return f.GetValue(null) as string;
        }
        return null;
    }

    /// <summary>Loads and instantiates the template of T and adds the window to the list; none when there is none.</summary>
    public virtual async Task<T?> LoadWindowAsync<T>() where T : VWindow_base
    {
        var window = await VAssetManager.InstantiateAsync<T>(GetWindowPath<T>(), Vector3.Zero, Quaternion.Identity, null, true);
        if (window != null) _windows.Add(window);
        return window;
    }

    /// <summary>
    /// Finds or loads T and opens it on the base canvas: full-screen (its edges on its anchors) or at the anchored
    /// position (x, y), at scale one, above every other window.
    /// </summary>
    public async Task<T?> OpenWindowAsync<T>(float x, float y, bool fullscreen = false) where T : VWindow_base
    {
        var window = FindWindow<T>() ?? await LoadWindowAsync<T>();
        if (window == null || window.IsDestroyed)
        {
            VLogger.WriteError("[Error]Cant Found Window-{0}", typeof(T).Name);
            return null;
        }
        var node = window.Node;
        node.SetActive(true);
        if (BaseCanvas != null) node.SetParent(BaseCanvas.Node, true);
        var rect = window.UiRect;
        if (rect != null)
        {
            if (fullscreen)
            {
                rect.OffsetMin = Vector2.Zero;
                rect.OffsetMax = Vector2.Zero;
            }
            else
            {
                rect.AnchoredPosition = new Vector2(x, y);
            }
        }
        node.LocalScale = Vector3.One;
        node.SetAsLastSibling();
        return window;
    }

    public Task<T?> OpenWindowAsync<T>(bool fullscreen = true) where T : VWindow_base => OpenWindowAsync<T>(0f, 0f, fullscreen);

    public void OpenWindow<T>(bool fullscreen = true) where T : VWindow_base =>
        VTaskLog.Forget(OpenWindowAsync<T>(0f, 0f, fullscreen), "[VWindowManager] OpenWindow " + typeof(T).Name);

    public void OpenWindow<T>(float x, float y) where T : VWindow_base =>
        VTaskLog.Forget(OpenWindowAsync<T>(x, y, false), "[VWindowManager] OpenWindow " + typeof(T).Name);

    /// <summary>True when a T is loaded and its own node is active.</summary>
    public bool IsOpend<T>() where T : VWindow_base => FindWindow<T>() is { } window && window.Node.ActiveSelf;

    public async Task ToggleWindowAsync<T>(float x, float y) where T : VWindow_base
    {
        if (IsOpend<T>()) CloseWindow<T>(false);
        else await OpenWindowAsync<T>(x, y, false);
    }

    public void ToggleWindow<T>(float x, float y) where T : VWindow_base =>
        VTaskLog.Forget(ToggleWindowAsync<T>(x, y), "[VWindowManager] ToggleWindow " + typeof(T).Name);

    // ---------- closing and finding ----------

    public void CloseWindow<T>(bool destroy = true) where T : VWindow_base => CloseWindow(FindWindow<T>(), destroy);

    /// <summary>Deactivates the window, or with <paramref name="destroy"/> removes it from the list and destroys it.</summary>
    public void CloseWindow(VWindow_base? window, bool destroy = false)
    {
        if (window == null) return;
        if (destroy)
        {
            _windows.Remove(window);
            if (ReferenceEquals(window, _messageBox)) _messageBox = null;
            Node.Destroy(window.Node);
        }
        else if (!window.IsDestroyed)
        {
            window.Node.SetActive(false);
        }
    }

    /// <summary>The first loaded window that is a T (derived classes count), or none.</summary>
    public T? FindWindow<T>() where T : VWindow_base
    {
        // Windows destroyed by other code leave the list here.
        _windows.RemoveAll(static w => w == null || w.IsDestroyed);
        foreach (var window in _windows)
            if (window is T t) return t;
        return null;
    }

    /// <summary>Completes with the first T as soon as one is loaded: checked at once, then once per frame.</summary>
    public async Task<T?> FindWindowAsync<T>() where T : VWindow_base
    {
        T? found;
        while ((found = FindWindow<T>()) == null) await VFrameWait.NextFrame();
        return found;
    }

    public void DestroyAllWindows()
    {
        foreach (var window in _windows)
            if (window != null && !window.IsDestroyed) Node.Destroy(window.Node);
        _windows = new List<VWindow_base>();
        _messageBox = null;
        _messageBoxLoading = null;
    }

    public void CloseAllWindows()
    {
        foreach (var window in _windows.ToArray())
            if (window != null && !window.IsDestroyed) window.Close();
    }

    // ---------- fade ----------

    /// <summary>
    /// Covers the screen over <paramref name="duration"/> seconds, calls <paramref name="fun_next"/> under the full cover,
    /// holds it half a second and uncovers it over <paramref name="duration"/> seconds (all game time). A duration of 0
    /// or less calls <paramref name="fun_next"/> at once.
    /// </summary>
    public virtual void FadeOutIn(float duration, Action? fun_next)
    {
        if (duration <= 0f || float.IsNaN(duration))
        {
            fun_next?.Invoke();
            return;
        }
        if (_fade_image == null || _fade_image.IsDestroyed || !Node.ActiveInHierarchy)
        {
            // Without a cover to run on the switch still has to happen.
            VLogger.WriteWarning("[VWindowManager] FadeOutIn without an active fade image: switching at once.");
            fun_next?.Invoke();
            return;
        }
        StartRoutine(FadeRoutine(duration, fun_next));
    }

    private IEnumerator FadeRoutine(float duration, Action? fun_next)
    {
        var image = _fade_image!;
        _runningFades++;
        image.Node.SetActive(true);
        for (float i = 0f; i <= duration; i += Time.DeltaTime)
        {
            SetCover(image, i / duration);
            yield return null;
        }
        // The last step of the loop lies up to a frame short of the end: the switch happens under the full cover.
        SetCover(image, 1f);
        try
        {
            fun_next?.Invoke();
        }
        catch (Exception e)
        {
            // A failing switch must not leave the screen covered for good.
            VLogger.WriteError("[VWindowManager] FadeOutIn callback failed: {0}", e);
        }
        yield return new WaitForSeconds(FadeHoldSeconds);
        for (float i = duration; i >= 0f; i -= Time.DeltaTime)
        {
            SetCover(image, i / duration);
            yield return null;
        }
        _runningFades = Math.Max(0, _runningFades - 1);
        if (_runningFades == 0 && !image.IsDestroyed) image.Node.SetActive(false);
    }

    private static void SetCover(Image image, float alpha)
    {
        if (image.IsDestroyed) return;
        if (!image.Node.ActiveSelf) image.Node.SetActive(true);
        image.Color = Color.White.WithAlpha(Math.Clamp(alpha, 0f, 1f));
    }

    // ---------- message box ----------

    /// <summary>
    /// Shows the message box (loaded on first use) with the buttons of <paramref name="mbtype"/> and the text. When a
    /// button is pressed the box hides and <paramref name="fun_res"/> is called with it. Each callback answers the box it
    /// was given with, once. Runs on without the caller waiting.
    /// </summary>
    public void ShowMessageBox(eMessageBoxType mbtype, string text, Action<eMessageBoxButton>? fun_res = null) =>
        VTaskLog.Forget(ShowMessageBoxAsync(mbtype, text, fun_res), "[VWindowManager] ShowMessageBox");

    /// <summary>The same, completing with the box once it shows (none when it could not be loaded).</summary>
    public async Task<VWindow_MessageBox?> ShowMessageBoxAsync(eMessageBoxType mbtype, string text, Action<eMessageBoxButton>? fun_res = null)
    {
        if (_messageBox == null || _messageBox.IsDestroyed)
        {
            _messageBox = null;
            // Two requests made while the box loads share the one load.
            _messageBoxLoading ??= OpenWindowAsync<VWindow_MessageBox>(false);
            var loading = _messageBoxLoading;
            var box = await loading;
            if (ReferenceEquals(_messageBoxLoading, loading)) _messageBoxLoading = null;
            if (box == null) return null;
            _messageBox ??= box;
        }
        var msgbox = _messageBox;
        msgbox.Node.SetActive(true);
        msgbox.Node.SetAsLastSibling();
        msgbox.SetType(mbtype);
        msgbox.SetText(text);
        if (fun_res != null)
        {
            VEventHandler.RegisterEvent(msgbox.Node, "CloseWindow", fun_res);
            _messageBoxCallbacks.Add(fun_res);
        }
        return msgbox;
    }

    public void ShowErrorMessage(string text, Action<eMessageBoxButton>? fun_res = null) => ShowMessageBox(eMessageBoxType.None, text, fun_res);

    /// <summary>Hides the message box and raises "CloseWindow" on its node with the button.</summary>
    public void CloseMessageBox(eMessageBoxButton btnType = eMessageBoxButton.OK)
    {
        var msgbox = _messageBox;
        if (msgbox == null || msgbox.IsDestroyed) return;
        var node = msgbox.Node;
        node.SetActive(false);
        // The callbacks given so far answer this press; ones given while it is handled wait for the next box.
        var answered = _messageBoxCallbacks.ToArray();
        _messageBoxCallbacks.Clear();
        try
        {
            VEventHandler.ExecuteEvent(node, "CloseWindow", btnType);
        }
        finally
        {
            foreach (var callback in answered) VEventHandler.UnregisterEvent(node, "CloseWindow", callback);
        }
    }

    public void SetMessageBox(VWindow_MessageBox? msgbox) => _messageBox = msgbox;
}
