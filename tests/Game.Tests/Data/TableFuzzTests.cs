using Tollmere.Platform.Serialization;
using Vell;
using Vell.Tollmere;
using Xunit;
using static Game.Tests.Data.TableFiles;

namespace Game.Tests.Data;

public sealed class TableFuzzTests : IDisposable
{
    public TableFuzzTests() => Reset();

    public void Dispose() => Reset();

    /// <summary>Small table files, written by BinaryFormatter and by us, mutated in the ways real damage looks.</summary>
    [Fact]
    public void MutatedTableFilesReadOrFailWithOurErrorWithinTheAllocationBound()
    {
        var seeds = new[]
        {
            File.ReadAllBytes(Fixture("bf-quiz-table.bin")),
            TableOf(Quiz("a", 3), Quiz("b", 4, 1), Quiz("c", 5), Quiz("d", 6, 1, "다음 문장이 올바른지 O, X로 답하시오.#본문")),
        };
        var serializer = VSerialization.MakeBinaryFormatter();
        var random = new Random(20240611);
        int failures = 0;
        string? problem = null;
        // An assembly loaded by a test running beside this one makes the binder look through the loaded assemblies
        // again on its next unknown name: a read during which one loaded is not a measure of the input.
        int loads = 0;
        void Loaded(object? sender, AssemblyLoadEventArgs e) => Interlocked.Increment(ref loads);
        // Measured on a thread of its own: a pool thread may run other tests' leftover work between two readings.
        var worker = new Thread(() =>
        {
            for (int i = 0; i < 10_000; i++)
            {
                var data = Mutate(seeds[i % seeds.Length], random);
                // Measured on a second read: the first may pay once-per-process costs (type loading, exception resources)
                // that have nothing to do with the input.
                long allocated = long.MaxValue;
                for (int attempt = 0, measured = 0; measured < 2 && attempt < 20; attempt++)
                {
                    int loadsBefore = Volatile.Read(ref loads);
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    try { serializer.Deserialize(data); }
                    catch (NrbfFormatException) { if (attempt == 0) failures++; }
                    long used = GC.GetAllocatedBytesForCurrentThread() - before;
                    if (Volatile.Read(ref loads) != loadsBefore) continue;
                    allocated = Math.Min(allocated, used);
                    measured++;
                }
                if (allocated > 16L * data.Length + (1 << 20)) { problem = $"mutation {i}: {allocated} bytes for {data.Length}"; return; }
            }
        });
        AppDomain.CurrentDomain.AssemblyLoad += Loaded;
        try
        {
            worker.Start();
            worker.Join();
        }
        finally { AppDomain.CurrentDomain.AssemblyLoad -= Loaded; }
        Assert.Null(problem);
        Assert.InRange(failures, 1, 9_999);
    }

    [Fact]
    public void MutatedTablesLoadOrFailWithTheLoadersDocumentedErrorsOnly()
    {
        var seeds = new[] { File.ReadAllBytes(Fixture("bf-quiz-table.bin")), TableOf(Quiz("a", 3), Quiz("b", 4, 1), Quiz("c", 5), Quiz("d", 6, 1)) };
        var random = new Random(20270105);
        var others = new List<string>();
        for (int i = 0; i < 3_000 && others.Count < 5; i++)
        {
            var data = Mutate(seeds[i % seeds.Length], random);
            try { TmDataInfoManager.LoadAll(data); }
            catch (Exception e) when (e is NrbfFormatException or InvalidDataException) { }
            catch (Exception e) { others.Add($"mutation {i}: {e.GetType().Name}: {e.Message}"); }
        }
        Assert.Empty(others);
    }

    /// <summary>A table whose one question is changed after import, as a damaged or hand-made file would have it.</summary>
    private static byte[] Crafted(Action<Dictionary<int, List<TmDataInfo_Quiz>>> change)
    {
        var manager = new TmDataInfoManager();
        manager.ImportExcelDatas(Sheet("Grade3", Quiz("G3-1", 3), Quiz("G4-1", 4)));
        change(TmDataInfoManager.QuizDatas);
        return VSerialization.MakeBinaryFormatter().Serialize(manager);
    }

    public static TheoryData<string, Func<byte[]>, string> CraftedTables() => new()
    {
        // case, the file, a part of the error
        { "cut inside a string", () => TableOf(Quiz("G3-1", 3))[..300], "byte offset" },
        { "no header", () => TableOf(Quiz("G3-1", 3))[17..], "" },
        { "answer 2", () => Crafted(q => q[3][0].Answer = 2), "Question G3-1 of grade 3 has the answer 2; an answer is 0 (O) or 1 (X) (member Answer)" },
        { "answer -1", () => Crafted(q => q[4][0].Answer = -1), "has the answer -1" },
        { "no question text", () => Crafted(q => q[3][0].Question = null!), "Question G3-1 of grade 3 has no question text (member Question)" },
        { "blank question text", () => Crafted(q => q[3][0].Question = "  "), "no question text" },
        { "no question code", () => Crafted(q => q[4][0].QuestionCode = null!), "Entry 0 of grade 4 has no question code (member QuestionCode)" },
        { "grade not its list's", () => Crafted(q => q[3][0].Grade = 5), "Question G3-1 is of grade 5 but stands in the list of grade 3 (member Grade)" },
        { "an empty entry", () => Crafted(q => q[3].Add(null!)), "Entry 1 of grade 3 holds no question" },
        { "a list missing", () => Crafted(q => q[4] = null!), "The list of grade 4 is missing" },
        { "a grade that is none", () => Crafted(q => { q[9] = q[4]; q.Remove(4); }), "a list for grade 9" },
        // Graphs of known classes that are no table: a question, a list of them, the framework's own empty manager.
        { "a question for a table", () => VSerialization.MakeBinaryFormatter().Serialize(Quiz("G3-1", 3)), "not a quiz table" },
        { "a list for a table", () => VSerialization.MakeBinaryFormatter().Serialize(new List<TmDataInfo_Quiz> { Quiz("G3-1", 3) }), "not a quiz table" },
        { "another manager for the table", () => VSerialization.MakeBinaryFormatter().Serialize(new VDataInfoManager()), "not a quiz table" },
    };

    [Theory]
    [MemberData(nameof(CraftedTables))]
    public void ACraftedTableIsRefusedWithAClearErrorAndTheCurrentTableStaysUsable(string @case, Func<byte[]> file, string error)
    {
        var bytes = file();
        Reset();
        TmDataInfoManager.LoadAll(TableOf(Quiz("good", 3, 1), Quiz("g4", 4), Quiz("g5", 5), Quiz("g6", 6)));
        var manager = TmDataInfoManager.Instance;

        var e = Assert.ThrowsAny<Exception>(() => TmDataInfoManager.LoadAll(bytes));

        Assert.True(e is NrbfFormatException or InvalidDataException, $"{@case}: {e.GetType().Name}: {e.Message}");
        Assert.Contains(error, e.Message);
        Assert.Same(manager, TmDataInfoManager.Instance);
        Assert.Equal("good", Assert.Single(TmDataInfoManager.QuizDatas[3]).QuestionCode);
        TmNetDataCenter.InitVirtualDatas();
        Assert.Contains(TmNetDataCenter.Quizzes, q => q.QuestionCode == "good");
        // A later good load works as ever.
        TmDataInfoManager.LoadAll(TableOf(Quiz("next", 6)));
        Assert.Equal("next", Assert.Single(TmDataInfoManager.QuizDatas[6]).QuestionCode);
    }

    private static byte[] Mutate(byte[] seed, Random r)
    {
        var data = (byte[])seed.Clone();
        int edits = 1 + r.Next(4);
        for (int e = 0; e < edits; e++)
        {
            int at = r.Next(data.Length);
            switch (r.Next(6))
            {
                case 0: data[at] ^= (byte)(1 << r.Next(8)); break;
                case 1: data[at] = (byte)r.Next(256); break;
                case 2:
                    if (at + 4 <= data.Length)
                        BitConverter.TryWriteBytes(data.AsSpan(at), r.Next(3) switch { 0 => int.MaxValue, 1 => -r.Next(), _ => r.Next(1 << 24) });
                    break;
                case 3: data = data[..at]; break;
                case 4: data = [.. data[..at], .. data[r.Next(data.Length)..], .. data[at..]]; break;
                default: data = [.. data[..at], .. Enumerable.Range(0, 1 + r.Next(8)).Select(_ => (byte)r.Next(256)), .. data[at..]]; break;
            }
            if (data.Length == 0) break;
        }
        return data;
    }
}
