using System.Globalization;
using System.Text;
using Tollmere.Platform;
using Tollmere.Platform.UI;

/// <summary>
/// The login panel: account login with id and password, guest login, and showing or hiding the password. It sits over
/// the login popup's start button until the pupil is known; offline, or when the launch link has identified the pupil,
/// it hides itself.
/// </summary>
public class LogInPanel : Component
{
    public InputField? idInput;
    public InputField? passwordInput;
    public Text? errorText;
    public Node? errorObject;
    public Button? loginButton;
    public Button? guestButton;
    public Button? viewPassword;
    /// <summary>"연결하는 중…", shown while the service takes longer than a few seconds to answer.</summary>
    public Node? connectingObject;
    /// <summary>The way on without the service: offline, as the guest or as a pupil known on this computer.</summary>
    public Button? offlineButton;
    public bool isViewPW;

    public const string OfflineLabel = "인터넷 없이 시작하기";
    public const string GuestOfflineLabel = "손님으로 시작하기";

    /// <summary>Set when the typed id is not known here: the way on then starts as the guest.</summary>
    public bool OfferingGuest { get; private set; }

    public override void OnCreate()
    {
        loginButton?.OnClick.AddListener(() => NetworkManager.AndroidLogin(false));
        guestButton?.OnClick.AddListener(() => NetworkManager.AndroidLogin(true));
        viewPassword?.OnClick.AddListener(() => ViewPassWord(isViewPW));
        // Enter in the password field logs in, as the login button would (not while a login is on its way).
        passwordInput?.OnSubmitText.AddListener(_ =>
        {
            if (loginButton is { } b && b.Node.ActiveInHierarchy && b.IsInteractable()) b.Press();
        });
        offlineButton?.OnClick.AddListener(() => NetworkManager.Client.Login.GoOnOffline());
        // Typing another id or password asks again whether it is known here.
        idInput?.OnValueChanged.AddListener(_ => ResetOfflineOffer());
    }

    public override void OnEnable()
    {
        if (passwordInput != null)
        {
            passwordInput.Text = "";
            // A password shown by the last visit is not shown again until the pupil asks.
            passwordInput.ContentType = InputContentType.Password;
            passwordInput.ForceLabelUpdate();
        }
        isViewPW = false;
        if (idInput != null) idInput.Text = "";
        if (!NetworkManager.isLoginning) SetWaiting(false);
        ShowConnecting(NetworkManager.isLoginning && connectingObject?.ActiveSelf == true);
        if (!NetworkManager.isLoginning) ShowOffline(false);
        errorObject?.SetActive(false);
        if (NetworkManager.IsIdentified) Node.SetActive(false);
    }

    /// <summary>The typed password goes with the panel: it is not kept in the field once the pupil is logged in.</summary>
    public override void OnDisable()
    {
        passwordInput?.SetTextWithoutNotify("");
    }

    /// <summary>
    /// While a login is on its way both buttons are dimmed and locked, so the pupil sees that the press was taken and
    /// waits for the answer (or the unreachable message) instead of pressing again.
    /// </summary>
    public void SetWaiting(bool waiting)
    {
        if (loginButton != null) loginButton.Interactable = !waiting;
        if (guestButton != null) guestButton.Interactable = !waiting;
    }

    /// <summary>Shows or hides "연결하는 중…" together with the way on without the service.</summary>
    public void ShowConnecting(bool connecting)
    {
        connectingObject?.SetActive(connecting);
        if (connecting)
        {
            errorObject?.SetActive(false);
            ShowOffline(true);
        }
    }

    /// <summary>Shows or hides the way on without the service, labelled for going on offline.</summary>
    public void ShowOffline(bool shown)
    {
        ResetOfflineOffer();
        offlineButton?.Node.SetActive(shown);
    }

    /// <summary>The typed id has never logged in here: the way on now starts as the guest.</summary>
    public void OfferGuest()
    {
        OfferingGuest = true;
        SetOfflineLabel(GuestOfflineLabel);
    }

    private void ResetOfflineOffer()
    {
        OfferingGuest = false;
        SetOfflineLabel(OfflineLabel);
    }

    private void SetOfflineLabel(string label)
    {
        var text = offlineButton?.Node.GetComponentInChildren<Text>(true);
        if (text != null) text.Value = label;
    }

    public void ErrorPopup(string error)
    {
        if (errorText != null) errorText.Value = error;
        if (errorObject != null && !errorObject.ActiveSelf) errorObject.SetActive(true);
    }

    public void ViewPassWord(bool isView)
    {
        if (passwordInput == null || string.IsNullOrEmpty(passwordInput.Text)) return;
        passwordInput.ContentType = isView ? InputContentType.Password : InputContentType.Standard;
        passwordInput.ForceLabelUpdate();
        isViewPW = !isView;
    }

    public void GameExit() => Engine.Quit();

    /// <summary>Checks a typed text against the input rules; the first rule broken is logged and gives false.</summary>
    public static bool CheckString(bool number, bool space, bool specialCharacters, bool koreaLanguage, string text, int min, int max)
    {
        if (text.Length < min || text.Length > max) { Log.Info("해당 문자는 너무 작습니다.(큽니다)"); return false; }
        if (!space && text.EnumerateRunes().Any(Rune.IsWhiteSpace)) { Log.Info("해당 문자는 공백을 포함하고 있습니다."); return false; }
        if (!specialCharacters && ContainsSpecialCharacter(text)) { Log.Info("특수문자는 사용할 수 없습니다."); return false; }
        if (!number && text.Any(char.IsAsciiDigit)) { Log.Info("숫자는 사용할 수 없습니다."); return false; }
        if (koreaLanguage) return true;
        if (text.EnumerateRunes().Any(r => Rune.GetUnicodeCategory(r) == UnicodeCategory.OtherLetter)) { Log.Info("한국어는 사용할 수 없습니다."); return false; }
        return true;
    }

    /// <summary>
    /// True when some character is neither a letter or digit nor white space. Characters beyond the basic plane are
    /// judged whole, so a rare Hanja is a letter; a broken surrogate counts as special.
    /// </summary>
    public static bool ContainsSpecialCharacter(string input) =>
        input.EnumerateRunes().Any(r => !Rune.IsLetterOrDigit(r) && !Rune.IsWhiteSpace(r));
}
