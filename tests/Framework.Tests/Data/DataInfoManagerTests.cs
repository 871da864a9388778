using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Tollmere.Platform;
using Tollmere.Platform.Serialization;
using Vell;
using Xunit;

namespace Framework.Tests.Data;

public sealed class DataInfoManagerTests : IDisposable
{
    [Serializable]
    public class Item : VDataInfo
    {
        public string Name = "";
        public Vector3 Where;
        public bool Seen;
        public override void OnDeserialized() => Seen = true;
    }

    [Serializable]
    public class Tables : VDataInfoManager
    {
        public Dictionary<int, List<Item>> ByKey = new();
        public List<Item> Same = new();
        public List<Item> Alias = new();
        public int[] Counts = [1, 2];
        [SuppressMessage("Usage", "CA2211", Justification = "A static field, which the manager must not take for a table.")]
        public static List<string> Shared = ["s"];
        public int NotATable = 5;

        public override void CloneDataInfos(VDataInfoManager src)
        {
            if (src is not Tables t) return;
            ByKey = t.ByKey;
            Same = t.Same;
            Alias = t.Alias;
        }

        public override void OnLoad()
        {
            foreach (var list in ByKey.Values) foreach (var i in list) i.OnDeserialized();
        }
    }

    [Serializable]
    public class Broken : VDataInfoManager
    {
        public List<int>? Missing;
    }

    private readonly string _dir = Directory.CreateTempSubdirectory("tables-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private static Tables Sample()
    {
        var shared = new List<Item> { new() { Name = "a", Where = new Vector3(1, 2, 3), Guid = 77 }, new() { Name = "b" } };
        var t = new Tables { Same = shared, Alias = shared };
        t.ByKey[3] = shared;
        t.ByKey[9] = [new Item { Name = "z" }];
        return t;
    }

    [Fact]
    public void ConstructionMakesTheCurrentManager()
    {
        var first = new Tables();
        Assert.Same(first, VDataInfoManager.Instance);
        var second = new Broken();
        Assert.Same(second, VDataInfoManager.Instance);
    }

    [Fact]
    public void ClearEmptiesPublicMapsListsAndArraysOnly()
    {
        var t = Sample();
        t.Clear();
        Assert.Empty(t.ByKey);
        Assert.Empty(t.Same);
        Assert.Equal(new[] { 0, 0 }, t.Counts);
        Assert.Empty(Tables.Shared);
        Assert.Equal(5, t.NotATable);
        Tables.Shared.Add("s");

        Assert.Throws<InvalidOperationException>(() => new Broken().Clear());
    }

    [Fact]
    public void ATableFileReadIntoACurrentManagerIsAdoptedByIt()
    {
        var path = Path.Combine(_dir, "t.bytes");
        Sample().WriteAllBinaryDataInfos(path);
        var current = new Tables();

        using var log = Log.CaptureLines();
        var loaded = (Tables)current.ReadAllBinaryDataInfos(path);

        Assert.Same(current, VDataInfoManager.Instance);
        Assert.NotSame(current, loaded);
        Assert.Same(loaded.ByKey, current.ByKey);
        Assert.Equal(new[] { 3, 9 }, current.ByKey.Keys);
        Assert.Equal(new[] { "a", "b" }, current.ByKey[3].Select(i => i.Name));
        Assert.Same(current.ByKey[3], current.Same);
        Assert.Same(current.Same, current.Alias);
        var a = current.ByKey[3][0];
        Assert.Equal(new Vector3(1, 2, 3), a.Where);
        Assert.Equal(0, a.Guid);
        Assert.True(a.Seen);
        Assert.Contains(log.Messages, m => m == "[DataInfoManager] ReadAllBinaryDataInfos:" + path);
    }

    [Fact]
    public void WithoutACurrentManagerTheLoadedOneBecomesCurrent()
    {
        var bytes = VSerialization.GetBinaryFormatter().Serialize(Sample());
        var reader = new Tables();
        VDataInfoManager.ResetForTests();
        using var log = Log.CaptureLines();
        var loaded = reader.ReadAllBinaryDataInfos(bytes);
        Assert.Same(loaded, VDataInfoManager.Instance);
        Assert.NotSame(reader, loaded);
        Assert.Contains(log.Messages, m => m == "[DataInfoManager] ReadAllBinaryDataInfos:");
    }

    [Fact]
    public void ReadingWhatIsNoTableFileFailsAndKeepsTheManager()
    {
        var current = new Tables();
        Assert.Throws<FileNotFoundException>(() => current.ReadAllBinaryDataInfos(Path.Combine(_dir, "none")));
        Assert.Throws<NrbfFormatException>(() => current.ReadAllBinaryDataInfos([1, 2, 3]));
        var notAManager = VSerialization.GetBinaryFormatter().Serialize(new List<int> { 1 });
        Assert.Throws<InvalidCastException>(() => current.ReadAllBinaryDataInfos(notAManager));
        Assert.Same(current, VDataInfoManager.Instance);
    }

    [Fact]
    public void JsonFormWritesPublicTablesAndReadsABaseManager()
    {
        var path = Path.Combine(_dir, "t.json");
        var t = Sample();
        t.WriteAllJsonFile(path);
        Assert.Contains("\"ByKey\"", File.ReadAllText(path));

        var current = new Tables();
        var loaded = current.ReadAllJsonText(File.ReadAllText(path));
        Assert.Equal(typeof(VDataInfoManager), loaded.GetType());
        Assert.Same(current, VDataInfoManager.Instance);
        Assert.False(current.LoadExcelDataInfos("x.xlsx", true));
    }

    [Fact]
    public void BinaryFileHelpersFollowTheirMissingFileRules()
    {
        Assert.Null(VUtil.DeserializeBinary<Tables>(Path.Combine(_dir, "none")));
        Assert.Throws<FileNotFoundException>(() => VUtil.ReadAllBinaryDataInfos(Path.Combine(_dir, "none")));

        var path = Path.Combine(_dir, "w.bytes");
        VUtil.WriteAllBinaryDataInfos(path, Sample());
        var back = Assert.IsType<Tables>(VUtil.ReadAllBinaryDataInfos(path));
        Assert.Equal(2, back.ByKey[3].Count);
        Assert.Throws<InvalidCastException>(() => VUtil.DeserializeBinary<Item>(path));
    }

    [Fact]
    public async Task LoadExcelDataInfosReadsTheTableOnlyWhenTheWorkbookShips()
    {
        VDataPaths.StreamingAssetsPath = _dir;
        var table = Path.Combine(_dir, "t.bytes");
        Sample().WriteAllBinaryDataInfos(table);
        var manager = new FakeManager();
        using var log = Log.CaptureLines();
        Assert.False(await VUtil.LoadExcelDataInfos("book.xlsx", table, manager));
        Assert.Contains(log.Errors, l => l.Contains("[Error]File Not Found.book.xlsx"));
        File.WriteAllText(Path.Combine(_dir, "book.xlsx"), "");
        Assert.True(await VUtil.LoadExcelDataInfos("book.xlsx", table, manager));
        Assert.Equal(new[] { "Clear", "Read " + table }, manager.Calls);
    }

    private sealed class FakeManager : IDataInfoManager
    {
        public List<string> Calls { get; } = new();
        public void Clear() => Calls.Add("Clear");
        public void WriteAllBinaryDataInfos(string filename) => Calls.Add("Write " + filename);
        public object? ReadAllBinaryDataInfos(string filename) { Calls.Add("Read " + filename); return null; }
    }
}
