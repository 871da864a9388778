using System.Diagnostics;
using Tollmere.Platform.UI;
using Vell.Tollmere;
using Xunit;

namespace Game.Tests.Service;

/// <summary>
/// Drives the game against a real server. Frames are stepped only while no request is on its way, so the game's
/// clock stands still for as long as the network takes and the simulated minutes are exact.
/// </summary>
public static class ServiceDriver
{
    public const string LoginPanel = TmLayout.LobbyWindow + "/Popup_Login/Panel/LoginPanel";
    public const string IdInput = LoginPanel + "/IdInput";
    public const string PasswordInput = LoginPanel + "/PasswordInput";
    public const string LoginButton = LoginPanel + "/ButtonLogin";
    public const string GuestButton = LoginPanel + "/ButtonGuest";
    public const string ViewPasswordButton = LoginPanel + "/ButtonViewPassword";

    /// <summary>
    /// Waits in real time (generously) until every request sent has been answered or has failed, and the outbox's
    /// worker has written, removed and read what it was given, so that no frame runs while either is on its way.
    /// </summary>
    public static void Settle()
    {
        var clock = Stopwatch.StartNew();
        while (NetworkManager.Client.Transport.PendingRequests > 0)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "a request to a live server was not answered within 30 s");
            Thread.Sleep(1);
        }
        Assert.True(NetworkManager.Client.Outbox.Flush(TimeSpan.FromSeconds(30)), "the outbox's worker did not finish within 30 s");
    }

    /// <summary>Steps frames of <paramref name="dt"/>, each after the network has settled, until the condition holds.</summary>
    public static bool RunUntil(GameHarness g, Func<bool> condition, float maxSeconds = 30f, float dt = 1f / 60f)
    {
        var end = Tollmere.Platform.Time.UnscaledNow + maxSeconds;
        while (true)
        {
            Settle();
            if (condition()) return true;
            if (Tollmere.Platform.Time.UnscaledNow >= end) return false;
            g.Host.Step(dt);
        }
    }

    public static void RunFor(GameHarness g, float seconds, float dt = 1f / 60f)
    {
        var end = Tollmere.Platform.Time.UnscaledNow + seconds - 1e-4;
        while (Tollmere.Platform.Time.UnscaledNow < end)
        {
            Settle();
            g.Host.Step(dt);
        }
        Settle();
    }

    /// <summary>Opens the login popup from the title screen.</summary>
    public static void OpenLogin(GameHarness g) => g.Click(TmLayout.LobbyStartButton);

    /// <summary>Types an account into the login panel and presses its login button.</summary>
    public static void EnterAccount(GameHarness g, string id, string password)
    {
        g.Host.TypeInto(IdInput, id);
        g.Host.TypeInto(PasswordInput, password);
        g.Click(LoginButton);
    }

    /// <summary>Logs in through the panel as a pupil would and waits for the session and the pupil's information.</summary>
    public static void LogIn(GameHarness g, string? id, string? password = null)
    {
        OpenLogin(g);
        if (id == null) g.Click(GuestButton);
        else EnterAccount(g, id, password!);
        // The login brings the pupil's information with it: done when the panel has given way to the ready screen.
        Assert.True(RunUntil(g, () => !NetworkManager.isLoginning && !string.IsNullOrEmpty(NetworkManager.uuid)), "no session identifier arrived");
    }

    /// <summary>Presses the login popup's start button and waits for the pupil's information.</summary>
    public static void Start(GameHarness g)
    {
        g.Click(TmLayout.LoginStartButton);
        Assert.True(RunUntil(g, () => NetworkManager.isLogin), "no user info arrived");
    }

    /// <summary>Plays a one-visitor level to its end (3-1-2 of grade 3).</summary>
    public static void FinishALevel(GameHarness g)
    {
        g.OpenCustomLevel(60f, (false, 1));
        Assert.True(RunUntil(g, () => g.Window.Quiz.AnswerRoot!.ActiveInHierarchy && !g.Window.BlockImage.BlockImage!.ActiveSelf &&
                                      g.Level.EntranceState == eEntranceState.ActorQuiz));
        g.Pass();
        Assert.True(RunUntil(g, () => g.RetryShown));
    }
}
