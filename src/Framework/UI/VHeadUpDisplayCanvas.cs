using System.Numerics;
using Tollmere.Platform;
using Tollmere.Platform.UI;
using Tollmere.Platform.World;

namespace Vell;

/// <summary>
/// The head-up displays drawn on one canvas in one mode, faded by their distance from the camera: hidden when closer
/// than <see cref="FadeDistance"/>, fully shown two units beyond it. A fade distance of 0 or less switches that off.
/// </summary>
public class VHeadUpDisplayCanvas : Component
{
    /// <summary>Distance over which a display fades in once it is beyond the fade distance.</summary>
    public const float FadeSpan = 2f;

    [SerializeField] protected eHudType _hudType;
    [SerializeField] protected float _fadeDistance;
    [SerializeField] protected Canvas? _canvas;
    protected Camera? _camera;
    protected readonly List<VHeadUpDisplay> _huds = new();

    public eHudType HudType => _hudType;
    public float FadeDistance { get => _fadeDistance; set => _fadeDistance = value; }
    public Canvas? Canvas => _canvas;
    public Camera? Camera { get => _camera; set => _camera = value; }
    public IReadOnlyList<VHeadUpDisplay> Huds => _huds;

    public void Initialize(eHudType hud_type, Canvas? canvas, Camera? camera)
    {
        _hudType = hud_type;
        _canvas = canvas;
        _camera = camera;
    }

    public override void OnLateUpdate()
    {
        if (_canvas == null || _camera == null || _fadeDistance <= 0f) return;
        var cameraPosition = _camera.Node.Position;
        for (int i = 0; i < _huds.Count; i++)
        {
            var hud = _huds[i];
            if (hud.IsDestroyed) continue;
            float d = Vector3.Distance(hud.WorldPosition, cameraPosition);
            hud.SetAlpha(Math.Clamp((d - _fadeDistance) / FadeSpan, 0f, 1f));
        }
    }

    public VHeadUpDisplay? AddHud(VHeadUpDisplay? hud)
    {
        if (hud == null) return null;
        _huds.Add(hud);
        return hud;
    }

    /// <summary>Destroys the display's node and drops it from the list.</summary>
    public bool RemoveHud(VHeadUpDisplay? hud)
    {
        if (hud == null) return false;
        Node.Destroy(hud.Node);
        _huds.Remove(hud);
        return true;
    }

    public void ClearHud()
    {
        foreach (var hud in _huds)
            if (!hud.IsDestroyed) Node.Destroy(hud.Node);
        _huds.Clear();
    }

    public VHeadUpDisplay? GetHud(int idx) => idx >= 0 && idx < _huds.Count ? _huds[idx] : null;

    public void sort_huds()
    {
    }
}
