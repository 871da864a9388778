using Tollmere.Platform;
using Tollmere.Platform.Hosting;
using Tollmere.Platform.UI;
using Xunit;

namespace Game.Tests.Shell;

public class PopupManagerTests
{
    private const string Box = "PopupManager/PopupBox";

    private static (HeadlessHost host, PopupManager popup) Start()
    {
        var host = new HeadlessHost();
        Engine.CreateScene("Root");
        var popup = PopupManager.Instance;
        host.Step();
        return (host, popup);
    }

    [Fact]
    public void OnDemandThePopupComesFromItsTemplateWithItsBoxClosed()
    {
        var (_, popup) = Start();
        Assert.NotNull(popup.popupBox);
        Assert.False(popup.IsOpen);
        Assert.True(popup.Node.Scene!.IsPersistent);
        Assert.Same(popup, PopupManager.Instance);
    }

    [Fact]
    public void ConfirmingRunsTheActionAndLeavesThePopupOpen()
    {
        var (host, popup) = Start();
        int confirmed = 0;
        popup.PopupOpen(false, "종료시간이 되어 게임이 종료됩니다.", () => confirmed++, null);
        Assert.True(popup.IsOpen);
        Assert.False(popup.cancelButton!.ActiveSelf);
        Assert.Equal("종료시간이 되어 게임이 종료됩니다.", host.ReadText(Box + "/Panel/Message"));

        host.Click(Box + "/Panel/Btn_Confirm");
        Assert.Equal(1, confirmed);
        Assert.True(popup.IsOpen);
    }

    [Fact]
    public void ASecondRequestWhileOpenChangesNothing()
    {
        var (_, popup) = Start();
        var ran = new List<string>();
        popup.PopupOpen(false, "first", () => ran.Add("first"), null);
        popup.PopupOpen(true, "second", () => ran.Add("second"), () => ran.Add("cancel"));
        Assert.Equal("first", popup.message!.Value);
        Assert.False(popup.cancelButton!.ActiveSelf);
        popup.ConfirmButton();
        popup.CancelButton();
        Assert.Equal(new[] { "first" }, ran);
    }

    [Fact]
    public void AfterClosingConfirmDoesNothingAndAMissingActionKeepsTheStoredOne()
    {
        var (_, popup) = Start();
        int confirmed = 0;
        popup.PopupOpen(false, "a", () => confirmed++, null);
        popup.ClosePopup();
        Assert.False(popup.IsOpen);
        popup.ConfirmButton();
        Assert.Equal(0, confirmed);

        popup.confirm = () => confirmed += 10;
        popup.PopupOpen(false, "b", null, null);
        popup.ConfirmButton();
        Assert.Equal(10, confirmed);
    }

    [Fact]
    public void TheCancelButtonShowsOnRequestAndClosesThePopupBeforeItsAction()
    {
        var (host, popup) = Start();
        bool openDuringCancel = true;
        popup.PopupOpen(true, "정말 나갈까요?", () => { }, () => openDuringCancel = popup.IsOpen);
        Assert.True(popup.cancelButton!.ActiveSelf);
        host.Click(Box + "/Panel/Btn_Cancel");
        Assert.False(popup.IsOpen);
        Assert.False(openDuringCancel);
    }

    [Fact]
    public void ConfirmingAPopupWithoutAnActionClosesIt()
    {
        var (host, popup) = Start();
        popup.PopupOpen(false, "알림", null, null);
        host.Click(Box + "/Panel/Btn_Confirm");
        Assert.False(popup.IsOpen);
    }

    [Fact]
    public void ThePopupOutlivesPlatformSceneLoadsAndACopyInTheNextSceneRemovesItself()
    {
        var (host, popup) = Start();
        // The next scene places its own copy of the popup, as the root scene does.
        Engine.RegisterScene("Next", _ => Tollmere.Platform.Content.Resources.Load<Tollmere.Platform.Content.Template>(PopupManager.TemplatePath)!.Instantiate());
        Engine.LoadScene("Next");
        host.Step();
        Assert.False(popup.IsDestroyed);
        Assert.Same(popup, PopupManager.Instance);
        Assert.Single(Engine.FindAll<PopupManager>());
    }
}
