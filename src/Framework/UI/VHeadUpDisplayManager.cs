using System.Numerics;
using Tollmere.Platform;
using Tollmere.Platform.Content;
using Tollmere.Platform.UI;
using Tollmere.Platform.World;

namespace Vell;

/// <summary>Creates the head-up display canvases and makes displays from templates under <see cref="_templatePrefix"/>.</summary>
public class VHeadUpDisplayManager : VSingleton<VHeadUpDisplayManager>
{
    protected readonly List<VHeadUpDisplayCanvas> _hudCanvas = new();
    protected VHeadUpDisplayCanvas? _defaultHudCanvas;
    [SerializeField] protected Canvas? _defaultCanvas;
    [SerializeField] protected Canvas? _damageFontCanvas;

    /// <summary>Folder prefix of display templates.</summary>
    [SerializeField] protected string _templatePrefix = "";

    /// <summary>Stored template for damage numbers; nothing reads it.</summary>
    [SerializeField] protected Template? _damageFontTemplate;

    public IReadOnlyList<VHeadUpDisplayCanvas> HudCanvas => _hudCanvas;
    public VHeadUpDisplayCanvas? DefaultHudCanvas => _defaultHudCanvas;
    public Canvas? DefaultCanvas => _defaultCanvas;
    public Canvas? DamageFontCanvas => _damageFontCanvas;
    public string TemplatePrefix { get => _templatePrefix; set => _templatePrefix = value ?? ""; }

    public override void OnCreate()
    {
        _defaultCanvas ??= Engine.Find<Canvas>();
        if (_defaultCanvas != null)
        {
            _defaultHudCanvas = MakeHudCanvas(eHudType.Overlay2D, _defaultCanvas, Camera.Main);
            MakeHudCanvas(eHudType.World3D, _defaultCanvas, Camera.Main);
        }
        _damageFontCanvas ??= _defaultCanvas;
    }

    public VHeadUpDisplayCanvas MakeHudCanvas(eHudType hud_type, Canvas canvas, Camera? camera)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var hudCanvas = canvas.Node.AddComponent<VHeadUpDisplayCanvas>();
        hudCanvas.Initialize(hud_type, canvas, camera);
        AddHudCanvas(hudCanvas);
        return hudCanvas;
    }

    public bool AddHudCanvas(VHeadUpDisplayCanvas? hud_canvas)
    {
        if (hud_canvas == null) return false;
        _hudCanvas.Add(hud_canvas);
        return true;
    }

    public VHeadUpDisplayCanvas? GetHudCanvas(int idx) => idx >= 0 && idx < _hudCanvas.Count ? _hudCanvas[idx] : null;

    public VHeadUpDisplayCanvas? GetHudCanvas(eHudType type)
    {
        foreach (var c in _hudCanvas)
            if (c.HudType == type) return c;
        return null;
    }

    /// <summary>
    /// Makes a display from the template <see cref="_templatePrefix"/> + <paramref name="template_name"/> for a target.
    /// Fails with <see cref="InvalidOperationException"/> when no canvas has that type (the new node stays); gives none
    /// when the template is missing or carries no display.
    /// </summary>
    public async Task<VHeadUpDisplay?> MakeHud(eHudType hud_type, string template_name, Node? targetTM, Node? parentTM = null)
    {
        var node = await VAssetManager.InstantiateAsync(_templatePrefix + template_name, Vector3.Zero, Quaternion.Identity, null, false);
        var display = node?.GetComponent<VHeadUpDisplay>();
        if (display == null) return null;
        var canvas = GetHudCanvas(hud_type)
                     ?? throw new InvalidOperationException($"[VHeadUpDisplayManager] No head-up display canvas of type {hud_type}.");
        display.Initialize(canvas, targetTM, parentTM);
        canvas.AddHud(display);
        return display;
    }
}
