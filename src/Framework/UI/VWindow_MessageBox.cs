using Tollmere.Platform;
using Tollmere.Platform.UI;

namespace Vell;

/// <summary>
/// The framework's message box: a text with OK, YES/NO or no button. A press plays the button sound and closes the box
/// through the window manager, which reports the button on the bus ("CloseWindow" on this node).
/// </summary>
public class VWindow_MessageBox : VWindow_base
{
    /// <summary>Effect played on any button (asynchronous path, so it lies at "./NAME").</summary>
    public string _sound_button = "Sfx_Button_Touch";

    [SerializeField] protected eMessageBoxType _type;
    [SerializeField] protected Text? _message;
    [SerializeField] protected Node? _button_yes;
    [SerializeField] protected Node? _button_no;
    [SerializeField] protected Node? _button_ok;

    public eMessageBoxType Type => _type;
    public string Message => _message?.Value ?? "";

    /// <summary>YES and NO show only for <see cref="eMessageBoxType.YESNO"/>, OK only for <see cref="eMessageBoxType.OK"/>.</summary>
    public void SetType(eMessageBoxType type)
    {
        _type = type;
        _button_yes?.SetActive(type == eMessageBoxType.YESNO);
        _button_no?.SetActive(type == eMessageBoxType.YESNO);
        _button_ok?.SetActive(type == eMessageBoxType.OK);
    }

    public void SetText(string text)
    {
        if (_message != null) _message.Value = text ?? "";
    }

    public static void Open(eMessageBoxType mbtype, string text, Action<eMessageBoxButton>? fun_res = null) =>
        VWindowManager.Instance?.ShowMessageBox(mbtype, text, fun_res);

    public void OpenErrorMessage(string text, Action<eMessageBoxButton>? fun_res = null) =>
        VWindowManager.Instance?.ShowMessageBox(eMessageBoxType.None, text, fun_res);

    public void OnClick_OK() => Answer(eMessageBoxButton.OK);

    public void OnClick_Yes() => Answer(eMessageBoxButton.YES);

    public void OnClick_No() => Answer(eMessageBoxButton.NO);

    private void Answer(eMessageBoxButton button)
    {
        if (!string.IsNullOrEmpty(_sound_button)) VSoundManager.Instance.PlayEffect(_sound_button, 1f, 0);
        VWindowManager.Instance?.CloseMessageBox(button);
    }
}
