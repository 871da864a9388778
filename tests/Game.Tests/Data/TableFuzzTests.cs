using Tollmere.Platform.Serialization;
using Vell;
using Xunit;
using static Game.Tests.Data.TableFiles;

namespace Game.Tests.Data;

public class TableFuzzTests : IDisposable
{
    public TableFuzzTests() => Reset();

    public void Dispose() => Reset();

    /// <summary>Small table files, written by BinaryFormatter and by us, mutated in the ways real damage looks.</summary>
    [Fact]
    public void Mutated_table_files_read_or_fail_with_our_error_within_the_allocation_bound()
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
        // Measured on a thread of its own: a pool thread may run other tests' leftover work between two readings.
        var worker = new Thread(() =>
        {
            for (int i = 0; i < 10_000; i++)
            {
                var data = Mutate(seeds[i % seeds.Length], random);
                // Measured on a second read: the first may pay once-per-process costs (type loading, exception resources)
                // that have nothing to do with the input.
                long allocated = long.MaxValue;
                for (int attempt = 0; attempt < 2; attempt++)
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    try { serializer.Deserialize(data); }
                    catch (NrbfFormatException) { if (attempt == 0) failures++; }
                    allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
                }
                if (allocated > 16L * data.Length + (1 << 20)) { problem = $"mutation {i}: {allocated} bytes for {data.Length}"; return; }
            }
        });
        worker.Start();
        worker.Join();
        Assert.Null(problem);
        Assert.InRange(failures, 1, 9_999);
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
