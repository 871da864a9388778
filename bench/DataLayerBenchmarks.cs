using System.Formats.Nrbf;
using BenchmarkDotNet.Attributes;
using Tollmere.Platform.Serialization;
using Vell;
using Vell.Tollmere;

namespace Tollmere.Bench;

/// <summary>
/// Loading the shipped quiz table: System.Formats.Nrbf's decoding alone (the baseline) against our whole read
/// (structural check, decoding and rebuilding the objects), the game's load path, and our encoder.
/// </summary>
[MemoryDiagnoser]
public class DataLayerBenchmarks
{
    private byte[] _table = [];
    private ObjectGraphSerializer _serializer = null!;
    private TmDataInfoManager _loaded = null!;

    [GlobalSetup]
    public void Setup()
    {
        Tollmere.Platform.Log.ConsoleEnabled = false; // the load path logs a line per load
        _table = File.ReadAllBytes(FindTable());
        _serializer = VSerialization.MakeBinaryFormatter();
        _loaded = (TmDataInfoManager)_serializer.Deserialize(_table)!;
    }

    private static string FindTable()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "content", "Resources", "99. DataInfo", "TmQuizTable.txt");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("The shipped quiz table was not found above " + AppContext.BaseDirectory);
    }

    [Benchmark(Baseline = true)]
    public SerializationRecord DecodeOnly() => NrbfDecoder.Decode(new MemoryStream(_table, writable: false));

    [Benchmark]
    public object? DecodeAndRebuild() => _serializer.Deserialize(_table);

    [Benchmark]
    public int LoadAll()
    {
        TmDataInfoManager.LoadAll(_table);
        return TmDataInfoManager.QuizDatas.Count;
    }

    [Benchmark]
    public byte[] Encode() => _serializer.Serialize(_loaded);
}
