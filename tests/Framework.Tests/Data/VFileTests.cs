/*
 * Tests VFile in its two roles: as a disposable handle on an open file, and as static helpers that
 * read or write a whole file, blocking or on workers. Missing files are the recurring edge case,
 * and the outcome depends on the call: some return null, others throw. Files live in a temporary
 * folder per test instance, and one test steps a headless host to bring a worker's completion back
 * to the main thread.
 */
using Vell;
using Xunit;

namespace Framework.Tests.Data;

public sealed class VFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vfile-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private string PathOf(string name) => Path.Combine(_dir, name);

    [Fact]
    public void BinaryOpenForReadingAMissingFileIsNoneAndForWritingEmptiesIt()
    {
        Assert.Null(VFile.OpenBinary(PathOf("none"), true));
        File.WriteAllText(PathOf("f"), "old content");
        using (var f = VFile.OpenBinary(PathOf("f"), false)!)
        {
            Assert.NotNull(f.BinaryWriter);
            Assert.Same(f._binary_writer!.BaseStream, f.Stream);
        }
        // Nothing was written through the handle, so length 0 proves that opening for writing
        // discarded the old content.
        Assert.Equal(0, new FileInfo(PathOf("f")).Length);

        using var r = VFile.OpenBinary(PathOf("f"), true)!;
        Assert.Equal(PathOf("f"), r._fullname);
        Assert.NotNull(r.BinaryReader);
    }

    [Fact]
    public void DisposingTwiceClosesOnce()
    {
        var f = VFile.OpenBinary(PathOf("d"), false)!;
        f.Dispose();
        f.Dispose();
        // The first Dispose clears Stream, and the second must find nothing left to close.
        Assert.Null(f.Stream);
    }

    [Fact]
    public async Task ATextHandleOpensNothing()
    {
        VDataPaths.PersistentDataPath = _dir;
        // The relative name is resolved against PersistentDataPath. No file exists, yet a handle
        // comes back: its blocking read gives null, its asynchronous read "", and writing has no
        // effect.
        using var f = VFile.OpenText("notes.txt", true);
        Assert.Equal(_dir + "/notes.txt", f._fullname);
        Assert.Null(f.ReadLine());
        f.WriteLine("nothing");
        Assert.Null(f.Stream);
        Assert.Equal("", await f.ReadLineAsync(false));
    }

    [Fact]
    public async Task WholeFilesAreWrittenAndReadBlockingAndOnWorkers()
    {
        VFile.WriteAllText(PathOf("t"), "한글");
        Assert.Equal("한글", VFile.ReadAllText(PathOf("t")));
        // With false the completion does not have to return to the main thread, so these awaits
        // finish without a host being stepped.
        await VFile.WriteAllBytesAsync(PathOf("b"), [1, 2], false);
        Assert.Equal(new byte[] { 1, 2 }, await VFile.ReadAllBytesAsync(PathOf("b"), false));
        await VFile.WriteAllTextAsync(PathOf("t2"), "x", false);
        Assert.Equal("x", await VFile.ReadAllTextAsync(PathOf("t2"), false));
    }

    [Fact]
    public async Task ReadingAMissingFileAsynchronouslyYieldsNoneAtOnce()
    {
        var task = VFile.ReadAllTextAsync(PathOf("none"), true);
        // The missing file is noticed before any worker starts, so the task is complete even
        // though true asks for the main thread. The blocking byte read throws instead.
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Null(await task);
        Assert.Throws<FileNotFoundException>(() => VFile.ReadAllBytes(PathOf("none")));
    }

    [Fact]
    public void WorkerCompletionsCanComeBackToTheMainThread()
    {
        var host = Framework.Tests.Core.TestEngine.Start();
        // Touched before the read so that the scheduler is there when the steps below have to run
        // the continuation.
        _ = VScheduler.Instance;
        File.WriteAllText(PathOf("m"), "main");
        int main = Environment.CurrentManagedThreadId;

        async Task<(string?, int)> Probe()
        {
            var text = await VFile.ReadAllTextAsync(PathOf("m"), true);
            // Taken after the await, so the id tells which thread resumed the method.
            return (text, Environment.CurrentManagedThreadId);
        }

        var task = Probe();
        // Waiting on the task here would hang, because its continuation runs only inside Step. The
        // sleep gives the worker time, and the limit of 500 rounds turns a lost completion into a
        // failed assertion.
        for (int i = 0; i < 500 && !task.IsCompleted; i++)
        {
            host.Step();
            Thread.Sleep(2);
        }
        Assert.True(task.IsCompleted);
#pragma warning disable xUnit1031 // the test thread is the frame thread: the task is already complete
        Assert.Equal(("main", main), task.Result);
#pragma warning restore xUnit1031
    }

    [Fact]
    public void GraphFilesGoThroughAFreshSerializer()
    {
        VFile.WriteAllBinaryDatas(PathOf("g"), (s, ms) => s.Serialize(ms, new List<string> { "a", "b" }));
        List<string>? back = null;
        Assert.True(VFile.ReadAllBinaryDatas(PathOf("g"), (s, ms) => back = (List<string>?)s.Deserialize(ms)));
        Assert.Equal(new[] { "a", "b" }, back);
        // A missing file throws here; it is not reported through the bool result.
        Assert.Throws<FileNotFoundException>(() => VFile.ReadAllBinaryDatas(PathOf("none"), (_, _) => { }));
    }
}
