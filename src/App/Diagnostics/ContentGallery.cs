using System.Numerics;
using Tollmere.Platform;
using Tollmere.Platform.Animation;
using Tollmere.Platform.Content;
using Tollmere.Platform.Rendering;
using Tollmere.Platform.UI;
using Tollmere.Platform.World;

namespace Tollmere.App.Diagnostics;

/// <summary>
/// Shows the game's content page by page: the citizens of each stage in front of that stage's background, the police
/// and the monsters, and the effects. Every actor cycles through its animator states, the ones the game plays first.
/// Left/Right (or 1-8) change the page; the setting "Gallery.Page" picks the first one (environment TOLLMERE_GALLERY_PAGE),
/// "Gallery.Cycle" (seconds) turns the pages by themselves.
/// </summary>
public sealed class ContentGallery : Component
{
    public float StateSeconds = 2.4f;
    public float EffectSeconds = 2.6f;

    private static readonly string[] EffectCitizenStates = { "dance2", "sad", "walk", "idle" };
    private static readonly string[] EffectMonsterStates = { "hurt", "die", "laugh", "idle" };
    private static readonly string[] EffectPoliceStates = { "attack-stab", "push", "pull", "run" };
    private static readonly string[] GameStates = { "idle", "walk", "run", "dance2", "sad", "hurt", "die", "push", "pull", "attack-stab" };
    private static readonly string[] Monsters = { "Suho", "Crow", "Cyclope", "Demon", "Ghost", "Goblin", "Orc", "Rat", "Skeleton", "Slime", "Spider", "Worm", "Zombie" };
    private const int PageCount = 8;

    private sealed class Shown
    {
        public required Node Node;
        public required Animator? Animator;
        public required string[] States;
        public required Text? Label;
        public required string Name;
        public int Offset;
    }

    private readonly List<Shown> _shown = new();
    private readonly List<(string path, Vector3 at)> _effects = new();
    private readonly List<Node> _effectNodes = new();
    private Node? _pageRoot;
    private Canvas? _backdrop, _overlay;
    private Text? _title;
    private int _page;
    private int _cycle;
    private float _stateClock, _effectClock, _pageClock, _pageSeconds;

    public int Page => _page;

    public override void OnCreate()
    {
        var cam = new Node("Gallery Camera").AddComponent<Camera>();
        cam.Node.LocalPosition = new Vector3(0, 0, -10);
        cam.BackgroundColor = new Color(0.62f, 0.8f, 0.93f);
        _backdrop = UiBuild.Canvas("Gallery Backdrop", CanvasRenderMode.BehindWorld);
        _overlay = UiBuild.Canvas("Gallery Labels", CanvasRenderMode.Overlay, 10);
        var title = UiBuild.Node(_overlay.Node, "Title", new Vector2(0, 1), new Vector2(36, -24), new Vector2(1400, 64));
        _title = UiBuild.Text(title, "", 44, Color.White, TextAnchor.UpperLeft);
        _title.ShadowColor = new Color(0.1f, 0.1f, 0.2f, 0.7f);
        var hint = UiBuild.Node(_overlay.Node, "Hint", new Vector2(1, 1), new Vector2(-36, -30), new Vector2(700, 40));
        var h = UiBuild.Text(hint, "← → 페이지 넘기기", 26, new Color(1, 1, 1, 0.85f), TextAnchor.UpperRight);
        h.ShadowColor = new Color(0.1f, 0.1f, 0.2f, 0.6f);
        _pageSeconds = Settings.GetFloat("Gallery.Cycle", 0);
        ShowPage(Math.Clamp(Settings.GetInt("Gallery.Page", 0), 0, PageCount - 1));
    }

    public override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.Right)) ShowPage((_page + 1) % PageCount);
        else if (Input.GetKeyDown(Key.Left)) ShowPage((_page + PageCount - 1) % PageCount);
        for (int k = 0; k < PageCount; k++)
            if (Input.GetKeyDown(Key.D1 + k)) ShowPage(k);

        var dt = Time.DeltaTime;
        _stateClock -= dt;
        if (_stateClock <= 0)
        {
            _stateClock += StateSeconds;
            PlayStates();
            _cycle++;
        }
        if (_effects.Count > 0)
        {
            _effectClock -= dt;
            if (_effectClock <= 0) { _effectClock += EffectSeconds; ReplayEffects(); }
        }
        if (_pageSeconds > 0)
        {
            _pageClock += dt;
            if (_pageClock >= _pageSeconds) ShowPage((_page + 1) % PageCount);
        }
    }

    public void ShowPage(int page)
    {
        _page = page;
        _pageClock = 0;
        _cycle = 0;
        _stateClock = 0;
        _effectClock = 0;
        if (_pageRoot != null) Node.Destroy(_pageRoot);
        foreach (var s in _shown) if (s.Label != null) Node.Destroy(s.Label.Node);
        if (_backdrop != null)
            foreach (var child in _backdrop.Node.Children.ToList()) Node.Destroy(child);
        _shown.Clear();
        _effects.Clear();
        _effectNodes.Clear();
        _pageRoot = new Node("Gallery Page " + (page + 1));

        if (page < 6)
        {
            int stage = page + 1;
            SetTitle($"{stage}단계 시민들 · Stage {stage} citizens");
            Backdrop($"04. Background/Background_Stage{stage}");
            // Every look the content has for the stage, nine across at full size and closer and smaller beyond that.
            var looks = Vell.Tollmere.TmCitizenLooks.OfStage(stage);
            float fit = Math.Min(1f, 9f / Math.Max(1, looks.Count));
            for (int i = 0; i < looks.Count; i++)
                Actor(Vell.Tollmere.TmCitizenLooks.PathOf(looks[i]), new Vector3(-7.6f + i * 1.9f * fit, -3.9f, 0), 1.7f * fit, HumanStates, i * 3);
        }
        else if (page == 6)
        {
            SetTitle("몬스터와 경찰 · Monsters and the police");
            Backdrop("04. Background/Background_Stage5");
            for (int i = 0; i < Monsters.Length; i++)
            {
                bool top = i < 7;
                float x = top ? -7.5f + i * 2.5f : -7.5f + (i - 7) * 2.5f;
                Actor($"01. Actors/Monsters/{Monsters[i]}", new Vector3(x, top ? 0.1f : -4.2f, 0), 1.25f, MonsterStates, i * 2);
            }
            Actor("01. Actors/Humans/Police", new Vector3(7.5f, -4.2f, 0), 1.25f, HumanStates, 7);
        }
        else
        {
            SetTitle("효과 · Effects");
            Backdrop("04. Background/Background_Stage1");
            Actor("01. Actors/Humans/Human12", new Vector3(-6.2f, -4.3f, 0), 1.6f, EffectCitizenStates, 0);
            Actor("01. Actors/Monsters/Goblin", new Vector3(0.4f, -4.3f, 0), 1.6f, EffectMonsterStates, 0);
            Actor("01. Actors/Humans/Police", new Vector3(6.2f, -4.3f, 0), 1.6f, EffectPoliceStates, 0);
            _effects.Add(("03. FX/FX_Success", new Vector3(-6, 1.3f, -5)));
            _effects.Add(("03. FX/FX_Explosion", new Vector3(0, 1.3f, -5)));
            _effects.Add(("03. FX/FX_Fail", new Vector3(6, 1.3f, -5)));
        }
    }

    private static readonly string[] HumanStates = GameStates.Concat(new[]
    {
        "attack-bow", "attack-smash", "attack-swing", "buff-down", "buff-up", "dance1", "dance3", "duck", "fall", "ground",
        "jump", "leap", "roll", "sit", "slide-down", "spring",
    }).ToArray();

    private static readonly string[] MonsterStates = HumanStates.Concat(new[] { "attack", "fly", "happy", "laugh", "sleep" }).ToArray();

    private void SetTitle(string text)
    {
        if (_title != null) _title.Value = text;
    }

    private void Backdrop(string path)
    {
        if (_backdrop == null || Resources.Load<Template>(path) is not { } t) return;
        t.Instantiate(_backdrop.Node);
    }

    private void Actor(string path, Vector3 at, float scale, string[] states, int offset)
    {
        var t = Resources.Load<Template>(path);
        if (t == null) { Log.Warn($"Gallery: no template {path}"); return; }
        var node = t.Instantiate(at, Quaternion.Identity, _pageRoot);
        node.LocalScale = new Vector3(scale, scale, 1);
        var animator = node.GetComponent<Animator>();
        var name = path[(path.LastIndexOf('/') + 1)..];
        Text? label = null;
        if (_overlay != null)
        {
            var screen = Camera.Main?.WorldToScreenPoint(at) ?? Vector2.Zero;
            // Under the actor's feet: anchored at its point of the screen (UI anchors run bottom to top).
            var anchor = new Vector2(screen.X / Camera.ReferenceWidth, 1 - screen.Y / Camera.ReferenceHeight);
            var rt = UiBuild.Node(_overlay.Node, "Label " + name, anchor, new Vector2(0, -6), new Vector2(260, 60), new Vector2(0.5f, 1));
            label = UiBuild.Text(rt, name, 22, Color.White, TextAnchor.UpperCenter);
            label.ShadowColor = new Color(0.08f, 0.08f, 0.15f, 0.8f);
        }
        _shown.Add(new Shown { Node = node, Animator = animator, States = states, Label = label, Name = name, Offset = offset });
    }

    private void PlayStates()
    {
        foreach (var s in _shown)
        {
            if (s.Animator == null || s.Node.IsDestroyed) continue;
            var state = s.States[(_cycle + s.Offset) % s.States.Length];
            s.Animator.Play(state);
            if (s.Label != null) s.Label.Value = $"{s.Name}\n{state}";
        }
    }

    private void ReplayEffects()
    {
        foreach (var n in _effectNodes) if (!n.IsDestroyed) Node.Destroy(n);
        _effectNodes.Clear();
        foreach (var (path, at) in _effects)
            if (Resources.Load<Template>(path) is { } t) _effectNodes.Add(t.Instantiate(at, Quaternion.Identity, _pageRoot));
    }
}
