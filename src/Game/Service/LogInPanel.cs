using System.Globalization;
using Tollmere.Platform;
using Tollmere.Platform.UI;

/// <summary>The login panel: account login with id and password, guest login, and showing or hiding the password.</summary>
public class LogInPanel : Component
{
    public InputField? idInput;
    public InputField? passwordInput;
    public Text? errorText;
    public Node? errorObject;
    public Button? loginButton;
    public Button? guestButton;
    public Button? viewPassword;
    public bool isViewPW;

    public override void OnCreate()
    {
        loginButton?.OnClick.AddListener(() => NetworkManager.AndroidLogin(false));
        guestButton?.OnClick.AddListener(() => NetworkManager.AndroidLogin(true));
        viewPassword?.OnClick.AddListener(() => ViewPassWord(isViewPW));
    }

    public override void OnEnable()
    {
        if (passwordInput != null) passwordInput.Text = "";
        if (idInput != null) idInput.Text = "";
        // Nothing to log in to offline, and a launch link may already have identified the pupil.
        if (NetworkManager.IsOffline || !string.IsNullOrEmpty(NetworkManager.uuid)) Node.SetActive(false);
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

    public static bool CheckString(bool number, bool space, bool specialCharacters, bool koreaLanguage, string text, int min, int max)
    {
        if (text.Length < min || text.Length > max) { Log.Info("해당 문자는 너무 작습니다.(큽니다)"); return false; }
        if (!space && text.Any(char.IsWhiteSpace)) { Log.Info("해당 문자는 공백을 포함하고 있습니다."); return false; }
        if (!specialCharacters && ContainsSpecialCharacter(text)) { Log.Info("특수문자는 사용할 수 없습니다."); return false; }
        if (!number && text.Any(c => c >= '0' && c <= '9')) { Log.Info("숫자는 사용할 수 없습니다."); return false; }
        if (koreaLanguage) return true;
        if (text.Any(c => CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.OtherLetter)) { Log.Info("한국어는 사용할 수 없습니다."); return false; }
        return true;
    }

    public static bool ContainsSpecialCharacter(string input) => input.Any(c => !char.IsLetterOrDigit(c) && !char.IsWhiteSpace(c));
}
