using System.Buffers.Binary;
using System.Globalization;

namespace SoundForge.Analysis;

/// <summary>
/// Reads the written files back and prints what can be checked without listening: lengths, levels,
/// loop seams, the spread of the spectrum, and for music how its phrases differ in level, brightness
/// and harmony.
/// </summary>
public static class SoundReport
{
    private static readonly string[] PitchNames = { "C", "C#", "D", "Eb", "E", "F", "F#", "G", "Ab", "A", "Bb", "B" };

    public static void Report(string root, TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        long totalBytes = 0;
        var effectLoudness = new List<double>();
        foreach (var entry in SoundCatalog.Entries)
        {
            string file = Path.Combine(root, entry.Path.Replace('/', Path.DirectorySeparatorChar));
            var bytes = File.ReadAllBytes(file);
            totalBytes += bytes.Length;
            var x = Decode(bytes);
            double loudness = Loudness.ToDb(Loudness.GatedMeanSquare(x));
            if (entry.Kind == SoundKind.Effect) effectLoudness.Add(loudness);
            output.WriteLine(string.Create(inv,
                $"{entry.Path}: {x.Length / (double)Audio.SampleRate:F2} s, peak {Loudness.PeakDb(x):F2} dBFS, loudness {loudness:F2} dBFS, {bytes.Length / 1024.0:F0} KiB"));
            var whole = Spectrum.Of(x, 0, x.Length);
            output.WriteLine(string.Create(inv,
                $"  spectrum: centroid {whole.CentroidHz():F0} Hz; <150 Hz {100 * whole.Share(0, 150):F0}%, 150-600 {100 * whole.Share(150, 600):F0}%, 0.6-2.5k {100 * whole.Share(600, 2500):F0}%, 2.5-8k {100 * whole.Share(2500, 8000):F0}%, >8k {100 * whole.Share(8000, 30000):F1}%"));
            if (entry.Kind != SoundKind.Music) continue;
            double p99 = Loudness.StepPercentile(x, 0.99);
            double max = Loudness.StepPercentile(x, 1.0);
            output.WriteLine(string.Create(inv,
                $"  seam step {Loudness.SeamStep(x) * 32768:F0} LSB, 99th-percentile step {p99 * 32768:F0} LSB, largest step {max * 32768:F0} LSB"));
            int sectionLength = x.Length / entry.Sections;
            double[]? previous = null;
            for (int s = 0; s < entry.Sections; s++)
            {
                var part = x.Skip(s * sectionLength).Take(sectionLength).ToArray();
                var spectrum = Spectrum.Of(part, 0, part.Length);
                var chroma = spectrum.Chroma();
                var top = chroma.Select((v, i) => (v, i)).OrderByDescending(p => p.v).Take(4).Select(p => PitchNames[p.i]);
                string similarity = previous == null ? "" : string.Create(inv, $", chroma likeness to previous {chroma.Zip(previous, (a, b) => a * b).Sum():F2}");
                output.WriteLine(string.Create(inv,
                    $"  phrase {s + 1}: loudness {Loudness.ToDb(Loudness.GatedMeanSquare(part)):F1} dBFS, centroid {spectrum.CentroidHz():F0} Hz, strongest {string.Join(" ", top)}{similarity}"));
                previous = chroma;
            }
        }
        if (effectLoudness.Count > 0)
            output.WriteLine(string.Create(inv, $"effects loudness spread {effectLoudness.Max() - effectLoudness.Min():F2} dB"));
        output.WriteLine(string.Create(inv, $"total {totalBytes / 1048576.0:F2} MiB"));
    }

    private static double[] Decode(byte[] bytes)
    {
        // Files written by WavWriter: 44-byte header, mono 16-bit.
        int count = (bytes.Length - 44) / 2;
        var x = new double[count];
        for (int i = 0; i < count; i++) x[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i)) / 32768.0;
        return x;
    }
}
