using System.Globalization;
using System.Numerics;
using Tollmere.Platform;
using Tollmere.Platform.Animation;
using Tollmere.Platform.Rendering;
using Tollmere.Platform.Tweening;
using Tollmere.Platform.UI;

namespace Tollmere.App.Diagnostics;

/// <summary>
/// A page with every UI widget at work, for looking at the UI in a real window and for measuring it:
/// texts (Korean, wrapping, rich-text colours, typing), buttons, input fields, a toggle, a slider, a scrollbar, a
/// dropdown, filled images, a canvas-group fade, tweens and a figure moved by an animation clip.
/// The scene "UiShowcase" (content/Scenes/UiShowcase.json) is a node with this component; <see cref="Register"/>
/// offers the same scene from code.
/// </summary>
public sealed class UiShowcase : Component
{
    public const string SceneName = "UiShowcase";

    private static readonly string[] GradeOptions = { "3학년", "4학년", "5학년", "6학년" };
    private static readonly Color Ink = new(0.16f, 0.18f, 0.24f);
    private static readonly Color Muted = new(0.42f, 0.46f, 0.54f);
    private static readonly Color Card = new(1f, 1f, 1f, 0.94f);
    private static readonly Color CardLine = new(0.78f, 0.83f, 0.9f);
    private static readonly Color Accent = Color.Hex("#2f80ed");
    private static readonly Color AccentDark = Color.Hex("#1f5fbf");
    private static readonly Color Warm = Color.Hex("#f2994a");
    private static readonly Color Leaf = Color.Hex("#27ae60");

    private const string Question = "다음 문장의 <color=red>띄어쓰기</color>가 <color=red><color=red>올바른</color>지</color> "
        + "<color=green>O</color>, <color=red>X</color>로 답하시오.\n나는<color=blue>^</color>학교에<color=blue>^</color>간다";

    private const string WaveClip = """
        {"name": "wave", "length": 1.2, "loop": true, "curves": [
          {"path": "Body", "property": "position.y", "interp": "smooth", "keys": [[0, 0], [0.3, 10], [0.6, 0], [0.9, 10], [1.2, 0]]},
          {"path": "Body/ArmR", "property": "rotation", "interp": "smooth", "keys": [[0, 120], [0.3, 165], [0.6, 120], [0.9, 165], [1.2, 120]]},
          {"path": "Body/ArmL", "property": "rotation", "interp": "smooth", "keys": [[0, -8], [0.6, -18], [1.2, -8]]},
          {"path": "Body/Head", "property": "rotation", "interp": "smooth", "keys": [[0, -6], [0.6, 6], [1.2, -6]]},
          {"path": "Body/Head/Eyes", "property": "scale.y", "interp": "step", "keys": [[0, 1], [1.02, 0.15], [1.12, 1]]},
          {"path": "Body/Head/CheekL", "property": "color.a", "interp": "smooth", "keys": [[0, 0.3], [0.6, 0.8], [1.2, 0.3]]},
          {"path": "Body/Head/CheekR", "property": "color.a", "interp": "smooth", "keys": [[0, 0.3], [0.6, 0.8], [1.2, 0.3]]}
        ]}
        """;

    // A five-pointed star in drawing units (y up), for an image that shows a vector drawing.
    private const string StarDrawing = """
        {"shapes": [{"type": "polygon", "points": [0.000, 1.000, -0.265, 0.364, -0.951, 0.309, -0.428, -0.139, -0.588, -0.809, -0.000, -0.450, 0.588, -0.809, 0.428, -0.139, 0.951, 0.309, 0.265, 0.364], "fill": "#f1c40f", "outline": "#d68910", "outlineWidth": 0.08}]}
        """;

    private static readonly string[] Percents = Enumerable.Range(0, 101).Select(i => i.ToString(CultureInfo.InvariantCulture) + " %").ToArray();

    private Text? _typed;
    private Text? _clicks;
    private Text? _volume;
    private Text? _ringLabel;
    private Image? _ring;
    private int _clickCount;

    /// <summary>Offers the scene by name (the scene file does the same for the program).</summary>
    public static void Register() => Engine.RegisterScene(SceneName, _ => new Node(SceneName).AddComponent<UiShowcase>());

    public override void OnCreate()
    {
        BuildBackdrop();
        var canvas = UiBuild.Canvas("Showcase Canvas");
        var root = canvas.Node;

        var title = UiBuild.Node(root, "Title", new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(1800, 80));
        var t = UiBuild.Text(title, "UI 쇼케이스", 60, Color.White);
        t.Bold = true;
        t.ShadowColor = new Color(0.1f, 0.2f, 0.35f, 0.45f);
        t.ShadowOffset = new Vector2(3, -3);
        var sub = UiBuild.Node(root, "Subtitle", new Vector2(0.5f, 1f), new Vector2(0, -118), new Vector2(1800, 40));
        UiBuild.Text(sub, "글자, 버튼, 입력, 채우기, 움직임 — 모든 부품을 한눈에", 28, new Color(1, 1, 1, 0.9f));

        BuildTexts(CardAt(root, "Texts", 40, "글자"));
        BuildControls(CardAt(root, "Controls", 680, "버튼과 입력"));
        BuildMotion(CardAt(root, "Motion", 1320, "채우기와 움직임"));
    }

    private static void BuildBackdrop()
    {
        var back = UiBuild.Canvas("Backdrop", CanvasRenderMode.BehindWorld);
        var sky = UiBuild.Image(UiBuild.Node(back.Node, "Sky").Stretch(), Color.Hex("#5aa9e6"));
        sky.Gradient = true;
        sky.GradientColor = Color.Hex("#cfe9f7");
        // Soft hills along the bottom.
        var hill1 = UiBuild.Image(UiBuild.Node(back.Node, "Hill", new Vector2(0.2f, 0), new Vector2(0, -260), new Vector2(1200, 600)), Color.Hex("#9fd59a"), 300);
        hill1.Gradient = true;
        hill1.GradientColor = Color.Hex("#7cc47f");
        var hill2 = UiBuild.Image(UiBuild.Node(back.Node, "Hill", new Vector2(0.85f, 0), new Vector2(0, -300), new Vector2(1300, 620)), Color.Hex("#8bcb8a"), 310);
        hill2.Gradient = true;
        hill2.GradientColor = Color.Hex("#6ab56f");
    }

    private static RectTransform CardAt(Node root, string name, float x, string heading)
    {
        var card = UiBuild.Node(root, name, new Vector2(0, 1), new Vector2(x, -170), new Vector2(560, 870), new Vector2(0, 1));
        var shadow = UiBuild.Image(UiBuild.Fill(card.Node, "Shadow"), new Color(0.05f, 0.12f, 0.25f, 0.18f), 28);
        shadow.RaycastTarget = false;
        shadow.Node.LocalPosition = new Vector3(6, -8, 0);
        // The panel is a child after the shadow, so that the shadow lies under it.
        var bg = UiBuild.Image(UiBuild.Fill(card.Node, "Panel"), Card, 28);
        bg.OutlineWidth = 2;
        bg.OutlineColor = CardLine;
        var h = UiBuild.Node(card.Node, "Heading", new Vector2(0, 1), new Vector2(32, -24), new Vector2(500, 50), new Vector2(0, 1));
        var ht = UiBuild.Text(h, heading, 38, Ink, TextAnchor.MiddleLeft);
        ht.Bold = true;
        var line = UiBuild.Node(card.Node, "Rule", new Vector2(0, 1), new Vector2(32, -84), new Vector2(496, 3), new Vector2(0, 1));
        UiBuild.Image(line, CardLine).RaycastTarget = false;
        return card;
    }

    private static RectTransform Row(RectTransform card, string name, float top, float height) =>
        UiBuild.Node(card.Node, name, new Vector2(0, 1), new Vector2(32, -top), new Vector2(496, height), new Vector2(0, 1));

    private static Text Caption(RectTransform card, string name, float top, string text)
    {
        var label = UiBuild.Text(Row(card, name, top, 30), text, 22, Muted, TextAnchor.MiddleLeft);
        label.Wrap = false;
        return label;
    }

    // ---------- texts ----------

    private void BuildTexts(RectTransform card)
    {
        Caption(card, "Wrap Caption", 104, "줄 바꿈 (낱말 단위, 긴 낱말은 글자 단위)");
        UiBuild.Text(Row(card, "Paragraph", 140, 150),
            "마을의 통행관리를 하는 댕구는 사람과 몬스터를 구분하기 위해 퀴즈를 냅니다. 진짜 사람이면 정답을, 몬스터는 오답을 말해요.",
            28, Ink, TextAnchor.UpperLeft).LineSpacing = 1.05f;

        Caption(card, "Rich Caption", 300, "색 태그와 겹친 태그 (안쪽 색이 이깁니다)");
        UiBuild.Text(Row(card, "Rich", 336, 90),
            "<color=red>빨강</color>, <color=#2e7d32>초록</color>, <color=blue>파랑</color>, <b>굵게</b>\n"
            + "<color=red>바깥 <color=#8e44ad>안쪽 보라</color> 다시 빨강</color> <i>모르는 태그</i>",
            28, Ink, TextAnchor.UpperLeft);

        Caption(card, "Typed Caption", 444, "한 글자씩 쓰기 (태그는 끊기지 않습니다)");
        var box = Row(card, "Quiz", 480, 200);
        var boxBg = UiBuild.Image(box, Color.Hex("#fff8e6"), 18);
        boxBg.OutlineWidth = 2;
        boxBg.OutlineColor = Color.Hex("#f2d49b");
        _typed = UiBuild.Text(UiBuild.Fill(box.Node, "Text", 18), "", 30, Ink, TextAnchor.UpperLeft);
        Retype();
        var again = TextButton(card, "Retype", 700, 220, "다시 쓰기", Warm, Color.Hex("#e07b22"));
        again.OnClick.AddListener(Retype);

        Caption(card, "Align Caption", 776, "정렬");
        var align = Row(card, "Alignments", 806, 40);
        var anchors = new[] { TextAnchor.MiddleLeft, TextAnchor.MiddleCenter, TextAnchor.MiddleRight };
        var words = new[] { "왼쪽", "가운데", "오른쪽" };
        for (int i = 0; i < 3; i++)
        {
            var cell = UiBuild.Node(align.Node, words[i], new Vector2(i / 3f, 0.5f), new Vector2(i * 4, 0), new Vector2(160, 40), new Vector2(0, 0.5f));
            UiBuild.Image(cell, Color.Hex("#eef3fb"), 8).RaycastTarget = false;
            UiBuild.Text(UiBuild.Fill(cell.Node, "Label", 8), words[i], 24, Ink, anchors[i]);
        }
    }

    private void Retype()
    {
        if (_typed == null) return;
        Tween.Kill(_typed);
        Tween.TypeText(_typed, Question, 3f);
    }

    // ---------- buttons and inputs ----------

    private void BuildControls(RectTransform card)
    {
        Caption(card, "Buttons Caption", 104, "버튼 (색 바뀜, 누름, 사용 불가)");
        var main = TextButton(card, "Main Button", 140, 236, "눌러 보세요", Accent, AccentDark);
        main.OnClick.AddListener(() =>
        {
            _clickCount++;
            if (_clicks != null) _clicks.Value = $"누른 횟수: {_clickCount}";
            Tween.Kill(main.Node);
            main.Node.LocalScale = new Vector3(0.92f, 0.92f, 1);
            Tween.Scale(main.Node, 1f, 0.35f).SetEase(Ease.OutBack).SetUnscaled();
        });
        var off = TextButton(card, "Disabled Button", 140, 236, "사용할 수 없음", Color.Hex("#8a94a6"), Color.Hex("#6b7487"), left: 292);
        off.Interactable = false;
        _clicks = UiBuild.Text(Row(card, "Clicks", 214, 36), "누른 횟수: 0", 26, Ink, TextAnchor.MiddleLeft);

        Caption(card, "Input Caption", 262, "입력 칸 (한글 입력, 비밀번호 가리기)");
        Field(card, "Id", 298, "아이디", InputContentType.Standard);
        var pw = Field(card, "Password", 372, "비밀번호", InputContentType.Password);
        pw.SetTextWithoutNotify("tollmere");
        var show = Checkbox(card, "Show Password", 446, "비밀번호 보기", false);
        show.OnValueChanged.AddListener(on =>
        {
            pw.ContentType = on ? InputContentType.Standard : InputContentType.Password;
            pw.ForceLabelUpdate();
        });

        Caption(card, "Slider Caption", 510, "슬라이더와 스크롤 막대");
        var slider = BuildSlider(card, 546);
        _volume = UiBuild.Text(Row(card, "Volume", 546, 40), "", 26, Ink, TextAnchor.MiddleRight);
        slider.OnValueChanged.AddListener(v => { if (_volume != null) _volume.Value = "음량 " + Percents[(int)MathF.Round(v * 100)]; });
        slider.Value = 0.7f;
        BuildScrollbar(card, 604);

        Caption(card, "Dropdown Caption", 650, "고르기 목록");
        var dd = BuildDropdown(card, 686);
        dd.AddOptions(GradeOptions);
        dd.SetValueWithoutNotify(1);
        Checkbox(card, "Sound", 766, "소리 켜기", true);
    }

    private static Button TextButton(RectTransform card, string name, float top, float width, string label, Color top1, Color bottom, float left = 32)
    {
        var rt = UiBuild.Node(card.Node, name, new Vector2(0, 1), new Vector2(left + width / 2, -top - 32), new Vector2(width, 64), new Vector2(0.5f, 0.5f));
        var img = UiBuild.Image(rt, top1, 16);
        img.Gradient = true;
        img.GradientColor = bottom;
        var b = rt.Node.AddComponent<Button>();
        b.TargetGraphic = img;
        var text = UiBuild.Text(UiBuild.Fill(rt.Node, "Label"), label, 28, Color.White);
        text.Bold = true;
        return b;
    }

    private static InputField Field(RectTransform card, string name, float top, string placeholder, InputContentType type)
    {
        var rt = Row(card, name, top, 60);
        var bg = UiBuild.Image(rt, Color.White, 12);
        bg.OutlineWidth = 2;
        bg.OutlineColor = CardLine;
        rt.Node.AddComponent<RectMask>();
        var f = rt.Node.AddComponent<InputField>();
        f.ContentType = type;
        f.CharacterLimit = 20;
        f.TextComponent = UiBuild.Text(UiBuild.Fill(rt.Node, "Text", 16), "", 28, Ink, TextAnchor.MiddleLeft);
        var ph = UiBuild.Text(UiBuild.Fill(rt.Node, "Placeholder", 16), placeholder, 28, new Color(0.6f, 0.64f, 0.7f), TextAnchor.MiddleLeft);
        f.Placeholder = ph;
        return f;
    }

    private static Toggle Checkbox(RectTransform card, string name, float top, string label, bool on)
    {
        var rt = Row(card, name, top, 44);
        var hit = UiBuild.Image(rt, Color.Clear);
        var toggle = rt.Node.AddComponent<Toggle>();
        var box = UiBuild.Node(rt.Node, "Box", new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(40, 40), new Vector2(0.5f, 0.5f));
        var boxImg = UiBuild.Image(box, Color.White, 10);
        boxImg.OutlineWidth = 3;
        boxImg.OutlineColor = Accent;
        toggle.TargetGraphic = boxImg;
        var check = UiBuild.Image(UiBuild.Fill(box.Node, "Check", 9), Accent, 5);
        toggle.Graphic = check;
        var text = UiBuild.Node(rt.Node, "Label", new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(400, 44), new Vector2(0, 0.5f));
        UiBuild.Text(text, label, 26, Ink, TextAnchor.MiddleLeft);
        hit.RaycastTarget = true;
        toggle.SetIsOnWithoutNotify(on);
        return toggle;
    }

    private static Slider BuildSlider(RectTransform card, float top)
    {
        var rt = UiBuild.Node(card.Node, "Slider", new Vector2(0, 1), new Vector2(32, -top - 20), new Vector2(300, 40), new Vector2(0, 0.5f));
        var hit = UiBuild.Image(rt, Color.Clear);
        hit.RaycastTarget = true;
        var slider = rt.Node.AddComponent<Slider>();
        var track = UiBuild.Node(rt.Node, "Track").Stretch();
        track.OffsetMin = new Vector2(10, 14);
        track.OffsetMax = new Vector2(-10, -14);
        UiBuild.Image(track, Color.Hex("#dfe6f1"), 6);
        var fillArea = UiBuild.Fill(track.Node, "Fill Area");
        var fill = UiBuild.Node(fillArea.Node, "Fill").Stretch();
        var fillImg = UiBuild.Image(fill, Accent, 6);
        fillImg.Gradient = true;
        fillImg.GradientColor = AccentDark;
        var handleArea = UiBuild.Fill(track.Node, "Handle Area");
        var handle = UiBuild.Node(handleArea.Node, "Handle");
        handle.SizeDelta = new Vector2(34, 34);
        handle.AnchoredPosition = Vector2.Zero;
        var knob = UiBuild.Image(handle, Color.White, 17);
        knob.OutlineWidth = 3;
        knob.OutlineColor = AccentDark;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.TargetGraphic = knob;
        return slider;
    }

    private static void BuildScrollbar(RectTransform card, float top)
    {
        var rt = UiBuild.Node(card.Node, "Scrollbar", new Vector2(0, 1), new Vector2(32, -top - 12), new Vector2(496, 24), new Vector2(0, 0.5f));
        UiBuild.Image(rt, Color.Hex("#e8edf5"), 12);
        var bar = rt.Node.AddComponent<Scrollbar>();
        var area = UiBuild.Fill(rt.Node, "Sliding Area", 3);
        var handle = UiBuild.Node(area.Node, "Handle").Stretch();
        var img = UiBuild.Image(handle, Color.Hex("#9aa9c2"), 9);
        bar.HandleRect = handle;
        bar.TargetGraphic = img;
        bar.Size = 0.3f;
        bar.Value = 0.25f;
    }

    private static Dropdown BuildDropdown(RectTransform card, float top)
    {
        var rt = Row(card, "Grade", top, 60);
        var bg = UiBuild.Image(rt, Color.White, 12);
        bg.OutlineWidth = 2;
        bg.OutlineColor = CardLine;
        var dd = rt.Node.AddComponent<Dropdown>();
        var caption = UiBuild.Fill(rt.Node, "Caption");
        caption.OffsetMin = new Vector2(18, 0);
        caption.OffsetMax = new Vector2(-60, 0);
        dd.CaptionText = UiBuild.Text(caption, "", 28, Ink, TextAnchor.MiddleLeft);
        // A chevron of two short bars.
        var arrow = UiBuild.Node(rt.Node, "Arrow", new Vector2(1, 0.5f), new Vector2(-32, -2), new Vector2(28, 16), new Vector2(0.5f, 0.5f));
        foreach (var (name, x, angle) in new[] { ("Left", 0.3f, -40f), ("Right", 0.7f, 40f) })
        {
            var bar = UiBuild.Node(arrow.Node, name, new Vector2(x, 0.5f), Vector2.Zero, new Vector2(18, 5), new Vector2(0.5f, 0.5f));
            UiBuild.Image(bar, Accent, 2.5f).RaycastTarget = false;
            bar.Node.LocalEulerAngles = new Vector3(0, 0, angle);
        }
        return dd;
    }

    // ---------- fills and motion ----------

    private void BuildMotion(RectTransform card)
    {
        Caption(card, "Fill Caption", 104, "채우기: 원형, 가로, 세로");
        var ringRt = UiBuild.Node(card.Node, "Ring", new Vector2(0, 1), new Vector2(32, -140), new Vector2(160, 160), new Vector2(0, 1));
        UiBuild.Image(ringRt, Color.Hex("#e8edf5"), 80).RaycastTarget = false;
        _ring = UiBuild.Image(UiBuild.Fill(ringRt.Node, "Fill"), Leaf, 80);
        _ring.Type = ImageType.Filled;
        _ring.FillMethod = FillMethod.Radial360;
        _ring.FillOrigin = 2;
        _ring.Gradient = true;
        _ring.GradientColor = Color.Hex("#1e8449");
        UiBuild.Image(UiBuild.Fill(ringRt.Node, "Hole", 22), Color.White, 58).RaycastTarget = false;
        _ringLabel = UiBuild.Text(UiBuild.Fill(ringRt.Node, "Percent"), "0 %", 30, Ink);
        _ringLabel.Bold = true;
        Tween.Fill(_ring, 1f, 2.4f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).OnUpdate(ShowRing);
        _ring.FillAmount = 0f;

        var bar = UiBuild.Node(card.Node, "Bar", new Vector2(0, 1), new Vector2(220, -170), new Vector2(300, 36), new Vector2(0, 1));
        UiBuild.Image(bar, Color.Hex("#e8edf5"), 18).RaycastTarget = false;
        var barFill = UiBuild.Image(UiBuild.Fill(bar.Node, "Fill"), Warm, 18);
        barFill.Type = ImageType.Filled;
        barFill.FillMethod = FillMethod.Horizontal;
        barFill.Gradient = true;
        barFill.GradientColor = Color.Hex("#e07b22");
        barFill.FillAmount = 0.1f;
        Tween.Fill(barFill, 1f, 1.8f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);

        var tall = UiBuild.Node(card.Node, "Column", new Vector2(0, 1), new Vector2(220, -226), new Vector2(36, 80), new Vector2(0, 1));
        UiBuild.Image(tall, Color.Hex("#e8edf5"), 10).RaycastTarget = false;
        var up = UiBuild.Image(UiBuild.Fill(tall.Node, "Fill"), Accent, 10);
        up.Type = ImageType.Filled;
        up.FillMethod = FillMethod.Vertical;
        Tween.Fill(up, 0.15f, 1.3f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        // A drawing filled like any other picture.
        var starFill = UiBuild.Node(card.Node, "Star Fill", new Vector2(0, 1), new Vector2(262, -226), new Vector2(80, 80), new Vector2(0, 1));
        var starBack = UiBuild.Image(starFill, new Color(0.85f, 0.88f, 0.93f));
        starBack.Drawing = Tollmere.Platform.Drawing.Drawing.Parse(StarDrawing, "UiShowcase star");
        starBack.RaycastTarget = false;
        var starFront = UiBuild.Image(UiBuild.Fill(starFill.Node, "Fill"), Color.White);
        starFront.Drawing = starBack.Drawing;
        starFront.Type = ImageType.Filled;
        starFront.FillMethod = FillMethod.Radial360;
        starFront.FillOrigin = 2;
        starFront.RaycastTarget = false;
        Tween.Fill(starFront, 0f, 2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);

        var fader = UiBuild.Node(card.Node, "Fading Card", new Vector2(0, 1), new Vector2(356, -226), new Vector2(172, 80), new Vector2(0, 1));
        var group = fader.Node.AddComponent<CanvasGroup>();
        UiBuild.Image(fader, Color.Hex("#8e44ad"), 14).RaycastTarget = false;
        UiBuild.Text(UiBuild.Fill(fader.Node, "Label", 8), "서서히 사라짐", 22, Color.White);
        Tween.Fade(group, 0.15f, 1.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        Caption(card, "Tween Caption", 330, "트윈: 이동, 크기, 돌기");
        var track = Row(card, "Track", 370, 70);
        UiBuild.Image(track, Color.Hex("#eef3fb"), 35).RaycastTarget = false;
        var ball = UiBuild.Node(track.Node, "Ball", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(54, 54), new Vector2(0.5f, 0.5f));
        var ballImg = UiBuild.Image(ball, Warm, 27);
        ballImg.Gradient = true;
        ballImg.GradientColor = Color.Hex("#d35400");
        ballImg.RaycastTarget = false;
        ball.Node.LocalPosition = new Vector3(-205, 0, 0);
        Tween.MoveLocalX(ball.Node, 205f, 1.6f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);

        var drawing = Tollmere.Platform.Drawing.Drawing.Parse(StarDrawing, "UiShowcase star");
        var star = UiBuild.Node(card.Node, "Spinner", new Vector2(0, 1), new Vector2(92, -500), new Vector2(84, 84), new Vector2(0.5f, 0.5f));
        var starImg = UiBuild.Image(star, Color.White);
        starImg.Drawing = drawing;
        starImg.PreserveAspect = true;
        starImg.RaycastTarget = false;
        Tween.RotateZ(star.Node, 72f, 1f).SetEase(Ease.InOutBack).SetLoops(-1, LoopType.Incremental);
        var pop = UiBuild.Node(card.Node, "Pop", new Vector2(0, 1), new Vector2(200, -500), new Vector2(64, 64), new Vector2(0.5f, 0.5f));
        UiBuild.Image(pop, Leaf, 32).RaycastTarget = false;
        Tween.Scale(pop.Node, 1.35f, 0.6f).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo);
        var bounce = UiBuild.Node(card.Node, "Bounce", new Vector2(0, 1), new Vector2(310, -470), new Vector2(50, 50), new Vector2(0.5f, 0.5f));
        UiBuild.Image(bounce, Accent, 25).RaycastTarget = false;
        Tween.MoveLocalY(bounce.Node, -60f, 1.1f).SetEase(Ease.OutBounce).SetLoops(-1, LoopType.Restart);
        var shade = UiBuild.Node(card.Node, "Hue", new Vector2(0, 1), new Vector2(420, -500), new Vector2(70, 70), new Vector2(0.5f, 0.5f));
        var hue = UiBuild.Image(shade, Color.Hex("#e74c3c"), 20);
        hue.RaycastTarget = false;
        Tween.Color(hue, Color.Hex("#3498db"), 1.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        Caption(card, "Figure Caption", 560, "애니메이션 클립으로 움직이는 친구");
        BuildFigure(card);
    }

    private void ShowRing()
    {
        if (_ring == null || _ringLabel == null) return;
        var label = Percents[(int)MathF.Round(_ring.FillAmount * 100)];
        if (!ReferenceEquals(_ringLabel.Value, label)) _ringLabel.Value = label;
    }

    private static void BuildFigure(RectTransform card)
    {
        var stage = Row(card, "Stage", 600, 250);
        UiBuild.Image(stage, Color.Hex("#eaf6ea"), 20).RaycastTarget = false;
        var figure = UiBuild.Node(stage.Node, "Figure", new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(200, 220), new Vector2(0.5f, 0f));
        var ground = UiBuild.Node(figure.Node, "Shadow", new Vector2(0.5f, 0), new Vector2(0, -6), new Vector2(150, 20), new Vector2(0.5f, 0));
        UiBuild.Image(ground, new Color(0, 0, 0, 0.12f), 10);
        var legL = UiBuild.Node(figure.Node, "LegL", new Vector2(0.5f, 0), new Vector2(-24, 0), new Vector2(30, 60), new Vector2(0.5f, 0));
        UiBuild.Image(legL, Color.Hex("#34495e"), 12);
        var legR = UiBuild.Node(figure.Node, "LegR", new Vector2(0.5f, 0), new Vector2(24, 0), new Vector2(30, 60), new Vector2(0.5f, 0));
        UiBuild.Image(legR, Color.Hex("#34495e"), 12);

        var body = UiBuild.Node(figure.Node, "Body", new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(110, 100), new Vector2(0.5f, 0));
        var armL = UiBuild.Node(body.Node, "ArmL", new Vector2(0, 1), new Vector2(4, -12), new Vector2(26, 80), new Vector2(0.5f, 1f));
        UiBuild.Image(armL, Color.Hex("#e67e22"), 12);
        var armR = UiBuild.Node(body.Node, "ArmR", new Vector2(1, 1), new Vector2(-4, -12), new Vector2(26, 80), new Vector2(0.5f, 1f));
        UiBuild.Image(armR, Color.Hex("#e67e22"), 12);
        var shirt = UiBuild.Image(body, Color.Hex("#f39c12"), 30);
        shirt.Gradient = true;
        shirt.GradientColor = Color.Hex("#e67e22");
        var head = UiBuild.Node(body.Node, "Head", new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(96, 90), new Vector2(0.5f, 0f));
        UiBuild.Image(head, Color.Hex("#ffe0bd"), 44);
        var eyes = UiBuild.Node(head.Node, "Eyes", new Vector2(0.5f, 0.56f), Vector2.Zero, new Vector2(50, 14), new Vector2(0.5f, 0.5f));
        UiBuild.Image(UiBuild.Node(eyes.Node, "L", new Vector2(0, 0.5f), new Vector2(7, 0), new Vector2(14, 14), new Vector2(0.5f, 0.5f)), Ink, 7);
        UiBuild.Image(UiBuild.Node(eyes.Node, "R", new Vector2(1, 0.5f), new Vector2(-7, 0), new Vector2(14, 14), new Vector2(0.5f, 0.5f)), Ink, 7);
        foreach (var (name, x) in new[] { ("CheekL", 0.2f), ("CheekR", 0.8f) })
        {
            var cheek = UiBuild.Node(head.Node, name, new Vector2(x, 0.36f), Vector2.Zero, new Vector2(18, 12), new Vector2(0.5f, 0.5f));
            UiBuild.Image(cheek, Color.Hex("#ff8a80").WithAlpha(0.5f), 6);
        }
        var smile = UiBuild.Node(head.Node, "Smile", new Vector2(0.5f, 0.24f), Vector2.Zero, new Vector2(28, 8), new Vector2(0.5f, 0.5f));
        UiBuild.Image(smile, Color.Hex("#c0392b"), 4);

        var animator = figure.Node.AddComponent<Animator>();
        animator.States.Add(new AnimatorState { Name = "wave", Clip = AnimationClip.Parse(WaveClip, "UiShowcase wave clip") });
        animator.DefaultState = "wave";
        animator.Play("wave");
    }
}
