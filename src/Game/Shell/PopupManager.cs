using Tollmere.Platform;
using Tollmere.Platform.Content;
using Tollmere.Platform.UI;

/// <summary>
/// The program-wide confirmation popup: one message with a confirm button and an optional cancel button, on a canvas
/// of its own above everything else, kept across platform scene loads. While a message is open further requests are
/// ignored, so a message asked for every frame is opened once. Confirming runs the stored action and leaves the
/// popup open (the action decides); only <see cref="ClosePopup"/> closes it.
/// </summary>
public class PopupManager : SingletonDonDestoryMono<PopupManager>
{
    /// <summary>The template placed in the root scene, and made on demand when none is there.</summary>
    public const string TemplatePath = "01. Gui/Prefabs/PopupManager";

    public Node? popupBox;
    public Node? cancelButton;
    /// <summary>The confirm button's rectangle: centred when it stands alone, beside the cancel button otherwise.</summary>
    public RectTransform? confirmButton;
    public Text? message;
    [NotSerialized] public Action? confirm;
    [NotSerialized] public Action? cancel;

    /// <summary>True while a message is shown.</summary>
    public bool IsOpen => popupBox is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>
    /// The popup in use: the one registered, else one placed in a loaded scene, else one made from
    /// <see cref="TemplatePath"/>, so that it always has its popup box.
    /// </summary>
    public static new PopupManager Instance
    {
        get
        {
            if (HasInstance) return SingletonDonDestoryMono<PopupManager>.Instance;
            foreach (var placed in Engine.FindAll<PopupManager>())
            {
                // A live one whose creation step has not run yet (it is about to): let it register now.
                placed.RunCreationStep();
                if (HasInstance) return SingletonDonDestoryMono<PopupManager>.Instance;
            }
            if (Engine.ActiveScene != null)
            {
                Template? template = null;
                try { template = Resources.Load<Template>(TemplatePath); }
                catch (ContentException e) { ContentFault.Report(e); }
                if (template != null)
                {
                    // Its creation step registers it and marks it persistent.
                    template.Instantiate();
                    if (HasInstance) return SingletonDonDestoryMono<PopupManager>.Instance;
                }
                else
                {
                    Log.Error($"PopupManager template '{TemplatePath}' is missing; messages go to the log only.");
                }
            }
            return SingletonDonDestoryMono<PopupManager>.Instance;
        }
    }

    public override void OnCreate()
    {
        base.OnCreate();
        if (!IsDestroyed && !Node.IsDestroyed && popupBox != null && !IsOpen) popupBox.SetActive(false);
    }

    /// <summary>
    /// Opens the popup with a message; the cancel button shows exactly when <paramref name="isCancel"/> is true. A given
    /// action replaces the stored one, a missing one keeps it. Ignored while a message is open.
    /// </summary>
    public void PopupOpen(bool isCancel, string msg, Action? confirmAction, Action? cancelAction)
    {
        if (popupBox == null || popupBox.IsDestroyed)
        {
            Log.Warn("PopupManager has no popup box: " + msg);
            return;
        }
        if (popupBox.ActiveSelf) return;
        cancelButton?.SetActive(isCancel);
        if (confirmButton != null)
        {
            float x = isCancel && cancelButton?.GetComponent<RectTransform>() is { } c ? -c.AnchoredPosition.X : 0f;
            confirmButton.AnchoredPosition = new System.Numerics.Vector2(x, confirmButton.AnchoredPosition.Y);
        }
        if (message != null) message.Value = msg ?? "";
        if (confirmAction != null) confirm = confirmAction;
        if (cancelAction != null) cancel = cancelAction;
        popupBox.SetActive(true);
        // Above the other roots of its canvas, should anything share it.
        popupBox.SetAsLastSibling();
    }

    /// <summary>Runs the confirm action if there is one; the popup stays open.</summary>
    public void ConfirmButton() => confirm?.Invoke();

    /// <summary>Runs the cancel action if there is one; the popup stays open.</summary>
    public void CancelButton() => cancel?.Invoke();

    public void ClosePopup()
    {
        popupBox?.SetActive(false);
        confirm = null;
        cancel = null;
    }

    /// <summary>The confirm button: the action when there is one, else a plain close, so a popup never traps the pupil.</summary>
    public void OnClickConfirm()
    {
        if (confirm != null) ConfirmButton();
        else ClosePopup();
    }

    /// <summary>The cancel button: closes the popup, then runs the cancel action (which may open the next popup).</summary>
    public void OnClickCancel()
    {
        var action = cancel;
        ClosePopup();
        action?.Invoke();
    }
}
