using System.Runtime.InteropServices;
using Tollmere.Platform;
using Vell.Tollmere;
using Xunit;

namespace Game.Tests.Data;

/// <summary>The pupils' saved progress: one folder per pupil, a versioned file, and no crash on a bad one.</summary>
public sealed class PupilStoreTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tollmere-store-").FullName;
    private readonly Log.LineCapture _log;

    public PupilStoreTests()
    {
        // A context of the test's own: its settings, its log lines and its game session.
        EngineContext.Isolate();
        _log = Log.CaptureLines();
        Settings.Set(TmPupilStore.ProfileOptionKey, _root);
    }

    public void Dispose()
    {
        _log.Dispose();
        TmPupilStore.Close();
        Directory.Delete(_root, true);
    }

    /// <summary>A new run of the game: nothing loaded, the guest's sitting begun, then the pupil's login.</summary>
    private static void Restart(string? pupil)
    {
        TmGameSession.BeginNew();
        TmPupilStore.BeginSitting();
        TmPupilStore.UsePupil(pupil);
    }

    [Fact]
    public void StarsAndDeckSurviveARestartPerPupil()
    {
        Restart("mina");
        var p = TmPupilStore.Current;
        p.RecordStars(3, 2, 4, 2);
        p.RecordStars(3, 2, 4, 1); // a worse play keeps the best
        p.Deck.Record("G3-007", 3, right: false, p.Sittings);
        TmPupilStore.Save();
        Restart(null);
        TmPupilStore.Current.RecordStars(3, 2, 4, 3);
        TmPupilStore.Save();

        Restart("mina");
        var again = TmPupilStore.Current;
        Assert.Equal((2, 2), (again.BestStars(3, 2, 4), again.Sittings));
        Assert.Equal(("G3-007", 1, 1), (again.Deck.Entries[0].Code, again.Deck.Entries[0].Box, again.Deck.Entries[0].DueSitting));
        Restart(null);
        Assert.Equal(3, TmPupilStore.Current.BestStars(3, 2, 4));
        Assert.True(File.Exists(Path.Combine(_root, "profiles", "mina", "progress.json")));
        Assert.True(File.Exists(Path.Combine(_root, "profiles", "guest", "progress.json")));
    }

    [Theory]
    [InlineData("", "guest")]
    [InlineData("  Mina_3.b ", "mina_3.b")]
    [InlineData("../../etc", "%002E.%002F..%002Fetc")]
    [InlineData("a/b\\c", "a%002Fb%005Cc")]
    [InlineData("guest", "%guest")]
    [InlineData("민아", "%BBFC%C544")]
    public void ALoginIdBecomesAFolderNameThatStaysInsideTheProfiles(string id, string key)
    {
        Assert.Equal(key, TmPupilStore.KeyOf(id));
        var path = Path.GetFullPath(TmPupilStore.ProfilePath(key));
        Assert.StartsWith(Path.Combine(_root, "profiles") + Path.DirectorySeparatorChar, path);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"sittings\": 2}")]
    [InlineData("{\"version\": 1, \"stars\": {\"3-1\": 2}}")]
    [InlineData("{\"version\": 1, \"deck\": [{\"code\": \"G3-001\", \"box\": \"two\"}]}")]
    [InlineData("{\"version\": \"1\"}")]
    public void AnUnreadableFileIsSetAsideAndThePupilStartsAfresh(string text)
    {
        var path = TmPupilStore.ProfilePath("guest");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);

        Restart(null);
        var p = TmPupilStore.Current;

        Assert.Equal((1, 0), (p.Sittings, p.Deck.Count));
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, "progress.json.unreadable-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Contains(_log.Lines, l => l.Contains(" WARN ") && l.Contains("could not be read") && l.Contains(aside));
        Assert.Equal(1, TmPupilProfile.FromJson(File.ReadAllText(path)).Sittings);
    }

    [Fact]
    public void AFileOfVersionOneIsReadMemberByMember()
    {
        // The first format, as a later game will meet it on a pupil's disk.
        const string v1 = """
            {"version": 1, "sittings": 4, "lastGrade": 5, "lastStage": 3, "stars": {"5-3-2": 3, "5-1-1": 1},
             "deck": [{"code": "G5-010", "grade": 5, "box": 3, "due": 7, "moved": 4}]}
            """;
        var p = TmPupilProfile.FromJson(v1);
        Assert.Equal((1, 4, 5, 3, 3, 1, 0), (p.ReadVersion, p.Sittings, p.LastGrade, p.LastStage, p.BestStars(5, 3, 2), p.BestStars(5, 1, 1), p.BestStars(5, 3, 1)));
        var e = Assert.Single(p.Deck.Entries);
        Assert.Equal(("G5-010", 5, 3, 7, 4), (e.Code, e.Grade, e.Box, e.DueSitting, e.MovedSitting));
        Assert.Equal(p.ToJson(), TmPupilProfile.FromJson(p.ToJson()).ToJson());
    }

    [Fact]
    public void AFileOfALaterGameIsUsedButNeverOverwritten()
    {
        const string later = """{"version": 2, "sittings": 9, "stars": {"4-1-1": 2}, "pets": ["cat"]}""";
        var path = TmPupilStore.ProfilePath("guest");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, later);

        Restart(null);
        TmPupilStore.Current.RecordStars(4, 1, 2, 3);
        TmPupilStore.Save();

        Assert.Equal((2, 3), (TmPupilStore.Current.BestStars(4, 1, 1), TmPupilStore.Current.BestStars(4, 1, 2)));
        Assert.Equal(later, File.ReadAllText(path));
        Assert.Contains(_log.Lines, l => l.Contains(" WARN ") && l.Contains("later version"));
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(byte[] path, uint mode);

    private static int MakeFifo(string path) => mkfifo(System.Text.Encoding.UTF8.GetBytes(path + "\0"), Convert.ToUInt32("600", 8));

    [Theory]
    [InlineData("duplicate key")]
    [InlineData("not UTF-8")]
    [InlineData("too large")]
    [InlineData("empty")]
    [InlineData("link to a device")]
    [InlineData("pipe")]
    [InlineData("folder")]
    [InlineData("deck beyond any table")]
    public void AProfileThatIsNoProfileIsSetAsideWithAWarningAndThePupilStartsAfresh(string damage)
    {
        if ((damage is "pipe" or "link to a device") && OperatingSystem.IsWindows()) return;
        var path = TmPupilStore.ProfilePath("guest");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (damage)
        {
            case "duplicate key": File.WriteAllText(path, """{"version": 1, "sittings": 3, "sittings": 4}"""); break;
            case "not UTF-8": File.WriteAllBytes(path, [(byte)'{', 0xFF, 0xFE, (byte)'}']); break;
            case "too large":
                // Valid JSON, only padded past the bound.
                File.WriteAllText(path, """{"version": 1}""" + new string(' ', (int)TmPupilStore.MaxProfileBytes));
                break;
            case "empty": File.WriteAllText(path, ""); break;
            case "link to a device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "pipe": Assert.Equal(0, MakeFifo(path)); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "deck beyond any table":
                var entries = string.Join(",", Enumerable.Range(0, TmPupilProfile.MaxDeckEntries + 1).Select(i => $$"""{"code":"Q{{i}}"}"""));
                File.WriteAllText(path, $$"""{"version": 1, "deck": [{{entries}}]}""");
                break;
        }

        Restart(null);
        var p = TmPupilStore.Current;
        TmPupilStore.Save();

        Assert.Equal((1, 0), (p.Sittings, p.Deck.Count));
        Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!, "progress.json.unreadable-*"));
        Assert.Contains(_log.Lines, l => l.Contains(" WARN ") && l.Contains("could not be read") && l.Contains("moved to"));
        Assert.Equal(1, TmPupilProfile.FromJson(File.ReadAllText(path)).Sittings);
    }

    /// <summary>Holds a profile's lock as another game on this computer would (after this run, holding nothing, ended).</summary>
    private static FileStream HoldAsAnotherGame(string key)
    {
        TmGameSession.BeginNew();
        var folder = Path.GetDirectoryName(TmPupilStore.ProfilePath(key))!;
        Directory.CreateDirectory(folder);
        return new FileStream(Path.Combine(folder, TmPupilStore.LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
    }

    [Fact]
    public void ASecondGameOnAPupilsProfileSaysSoAndPlaysAsTheGuestLeavingThePupilsStarsAlone()
    {
        Restart("mina");
        TmPupilStore.Current.RecordStars(3, 1, 1, 2);
        TmPupilStore.Save();
        var saved = File.ReadAllText(TmPupilStore.ProfilePath("mina"));

        using (HoldAsAnotherGame("mina"))
        {
            Restart("mina");
            Assert.Equal(TmPupilStore.GuestKey, TmPupilStore.PupilKey);
            Assert.Equal(TmPupilStore.InUseNotice, TmPupilStore.TakeNotice());
            Assert.Null(TmPupilStore.TakeNotice());
            TmPupilStore.Current.RecordStars(3, 1, 1, 3);
            TmPupilStore.Save();
        }

        Assert.Equal(saved, File.ReadAllText(TmPupilStore.ProfilePath("mina")));
        Assert.Equal(3, TmPupilProfile.FromJson(File.ReadAllText(TmPupilStore.ProfilePath("guest"))).BestStars(3, 1, 1));
        Restart("mina");
        Assert.Equal(("mina", 2), (TmPupilStore.PupilKey, TmPupilStore.Current.BestStars(3, 1, 1)));
    }

    [Fact]
    public void WithTheGuestsProfileTakenTooTheSecondGamePlaysWithoutSaving()
    {
        Restart(null);
        TmPupilStore.Current.RecordStars(4, 2, 1, 1);
        TmPupilStore.Save();
        var saved = File.ReadAllText(TmPupilStore.ProfilePath("guest"));

        using (HoldAsAnotherGame("guest"))
        {
            Restart(null);
            var p = TmPupilStore.Current;
            p.RecordStars(4, 2, 1, 3);
            TmPupilStore.Save();
            Assert.Equal(3, p.BestStars(4, 2, 1));
            Assert.Equal(TmPupilStore.UnsavedNotice, TmPupilStore.TakeNotice());
        }

        Assert.Equal(saved, File.ReadAllText(TmPupilStore.ProfilePath("guest")));
    }

    [Fact]
    public void CountersStopAtTheirLargestValueInsteadOfWrapping()
    {
        var path = TmPupilStore.ProfilePath("guest");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, """{"version": 1, "sittings": 2147483647, "deck": [{"code": "G3-001", "grade": 3, "box": 2, "due": 0, "moved": 0}]}""");

        Restart(null);
        var p = TmPupilStore.Current;
        p.Deck.Record("G3-001", 3, right: true, p.Sittings);

        Assert.Equal(int.MaxValue, p.Sittings);
        Assert.Equal((3, int.MaxValue), (p.Deck.Entries[0].Box, p.Deck.Entries[0].DueSitting));
    }
}
