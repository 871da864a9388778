using Tollmere.Platform;
using Vell.Tollmere;
using Xunit;

namespace Game.Tests.Data;

/// <summary>The pupils' saved progress: one folder per pupil, a versioned file, and no crash on a bad one.</summary>
public sealed class PupilStoreTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tollmere-store-").FullName;
    private readonly Log.LineCapture _log = Log.CaptureLines();

    public PupilStoreTests()
    {
        Settings.ClearOverrides();
        Settings.Set(TmPupilStore.ProfileOptionKey, _root);
        TmPupilStore.ResetForTests();
        TmNetDataCenter.ResetForTests();
    }

    public void Dispose()
    {
        _log.Dispose();
        TmPupilStore.ResetForTests();
        Settings.ClearOverrides();
        Directory.Delete(_root, true);
    }

    /// <summary>A new run of the game: nothing loaded, the pupil not known yet.</summary>
    private static void Restart(string? pupil)
    {
        TmPupilStore.ResetForTests();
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
}
