using Tollmere.Platform;
using Tollmere.Platform.Rendering;
using Tollmere.Platform.UI;

namespace Vell.Loreholm;

/// <summary>
/// A button that changes its look by swapping child images and texts instead of tinting: normal, pressed and hover
/// parts found by child-node name, shown and hidden on pointer enter, exit, down and up. It sits on a node that also
/// carries the UI button; what a click does is wired to that button. The button needs its two images named by
/// <see cref="NSEtting.Name_ImageNormal"/> and <see cref="NSEtting.Name_ImagePress"/>; every other part is optional.
/// </summary>
public class Tm_UI_ButtonBase : Component
{
    /// <summary>The child-node names the parts are found by.</summary>
    public class NSEtting
    {
        public string Name_ImageNormal = "Img_Normal";
        public string Name_ImagePress = "Img_Press";
        public string Name_TextImageNormal = "Img_Text";
        public string Name_TextImagePress = "Img_Text_Press";
        public string Name_Hover = "Img_Hover";
        public string Name_Text = "Tx_Normal";
        public string Name_TextPress = "Tx_Press";
        /// <summary>Data only: no operation plays it.</summary>
        public string? HoverSoundName;
        /// <summary>Data only: no operation plays it.</summary>
        public string? PressSoundName;
    }

    /// <summary>The parts found on the button.</summary>
    public class NBase
    {
        public Button? MyButton;
        public Image? NormalImage;
        public Image? PressImage;
        public Image? HoverImage;
        public Image? NormalTextImage;
        public Image? PressTextImage;
        public Text? TextNormal;
        public Text? TextPress;
    }

    public NSEtting Setting = new();
    [NotSerialized] public NBase Base = new();

    public override void OnCreate()
    {
        addEventTrigger();
        setBaseComponent();
    }

    public override void OnEnable() => onInit();

    /// <summary>The creation step's work, for code that builds a button itself.</summary>
    public void initialize()
    {
        addEventTrigger();
        setBaseComponent();
    }

    /// <summary>Adds an event trigger with pointer enter, exit, down and up, in that order.</summary>
    public void addEventTrigger()
    {
        var trigger = AddComponent<EventTrigger>();
        trigger.AddListener(EventTriggerType.PointerEnter, data => OnEvent_PointerEnter(data));
        trigger.AddListener(EventTriggerType.PointerExit, data => OnEvent_PointerExit(data));
        trigger.AddListener(EventTriggerType.PointerDown, data => OnEvent_PointerDown(data));
        trigger.AddListener(EventTriggerType.PointerUp, data => OnEvent_PointerUp(data));
    }

    /// <summary>Finds the parts, makes every colour of the button white (no tint), then shows the normal look.</summary>
    public void setBaseComponent()
    {
        Base.MyButton = GetComponent<Button>();
        var s = Setting;
        foreach (var image in GetComponentsInChildren<Image>(includeInactive: true))
        {
            var name = image.Node.Name;
            if (name == s.Name_ImageNormal) Base.NormalImage = image;
            else if (name == s.Name_ImagePress) Base.PressImage = image;
            else if (name == s.Name_TextImageNormal) Base.NormalTextImage = image;
            else if (name == s.Name_TextImagePress) Base.PressTextImage = image;
            else if (name == s.Name_Hover) Base.HoverImage = image;
        }
        foreach (var text in GetComponentsInChildren<Text>(includeInactive: true))
        {
            var name = text.Node.Name;
            if (name == s.Name_Text) Base.TextNormal = text;
            else if (name == s.Name_TextPress) Base.TextPress = text;
        }
        if (Base.MyButton != null)
        {
            Base.MyButton.Colors = new ColorBlock
            {
                NormalColor = Color.White,
                HighlightedColor = Color.White,
                PressedColor = Color.White,
                SelectedColor = Color.White,
                DisabledColor = Color.White,
                ColorMultiplier = 1f,
                FadeDuration = 0.1f,
            };
        }
        onInit();
    }

    /// <summary>The normal look.</summary>
    public void onInit()
    {
        SetTarget(Required(Base.NormalImage, Setting.Name_ImageNormal));
        Show(Base.NormalImage);
        Hide(Required(Base.PressImage, Setting.Name_ImagePress));
        Show(Base.TextNormal);
        Show(Base.NormalTextImage);
        Hide(Base.PressTextImage);
        Hide(Base.TextPress);
        Hide(Base.HoverImage);
    }

    public virtual void OnEvent_PointerEnter(PointerEventData data)
    {
        Log.Info("버튼 진입");
        ShowNormal();
        Show(Base.HoverImage);
    }

    public virtual void OnEvent_PointerExit(PointerEventData data)
    {
        ShowNormal();
        Hide(Base.HoverImage);
    }

    public virtual void OnEvent_PointerDown(PointerEventData data)
    {
        Log.Info("버튼 다운");
        Hide(Base.NormalImage);
        Hide(Base.NormalTextImage);
        Hide(Base.TextNormal);
        SetTarget(Required(Base.PressImage, Setting.Name_ImagePress));
        Show(Base.PressImage);
        Show(Base.PressTextImage);
        Show(Base.TextPress);
    }

    public virtual void OnEvent_PointerUp(PointerEventData data)
    {
        Log.Info("버튼 업");
        ShowNormal();
    }

    private void ShowNormal()
    {
        Show(Base.NormalImage);
        Show(Base.NormalTextImage);
        Show(Base.TextNormal);
        SetTarget(Required(Base.NormalImage, Setting.Name_ImageNormal));
        Hide(Base.PressImage);
        Hide(Base.PressTextImage);
        Hide(Base.TextPress);
    }

    private void SetTarget(Image image)
    {
        var button = Base.MyButton
                     ?? throw new InvalidOperationException($"Tm_UI_ButtonBase on '{Node.Path}' needs a Button on its own node.");
        button.TargetGraphic = image;
    }

    private Image Required(Image? image, string childName) =>
        image ?? throw new InvalidOperationException($"Tm_UI_ButtonBase on '{Node.Path}' needs a child image named '{childName}'.");

    private static void Show(Component? part) => part?.Node.SetActive(true);

    private static void Hide(Component? part) => part?.Node.SetActive(false);
}
