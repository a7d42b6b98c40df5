/*
 * Holds one mono clip as float samples, nominally from -1 to 1, together with its rate. Read walks
 * the chunks of a file and mixes the channels down to one; Write turns the samples back into
 * 16-bit integers. In between, Gain and the fades change the sample array in place, TrimSilence
 * swaps in a shorter array, and Slice returns a separate clip. A level measured before such an
 * edit has to be measured again after it.
 */
namespace AssetPipeline;

/// <summary>Mono PCM WAV in and out, so cutting and levelling happen on samples we control.</summary>
public sealed class Wav(float[] samples, int rate)
{
    public float[] Samples { get; set; } = samples;
    public int Rate { get; } = rate;
    public double Seconds => (double)Samples.Length / Rate;

    public static Wav Read(string path)
    {
        var b = File.ReadAllBytes(path);
        if (b.Length < 12 || b[0] != 'R' || b[8] != 'W') throw new InvalidDataException($"{path}: not a WAV file");
        int pos = 12, rate = 0, channels = 0, bits = 0, format = 0;
        while (pos + 8 <= b.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            var size = BitConverter.ToInt32(b, pos + 4);
            var body = pos + 8;
            if (id == "fmt ")
            {
                format = BitConverter.ToUInt16(b, body);
                channels = BitConverter.ToUInt16(b, body + 2);
                rate = BitConverter.ToInt32(b, body + 4);
                bits = BitConverter.ToUInt16(b, body + 14);
                // In the extensible form of the header the real format code is the first two bytes
                // of the sub-format field, 24 bytes into the chunk.
                if (format == 0xFFFE) format = BitConverter.ToUInt16(b, body + 24);
            }
            else if (id == "data")
            {
                // The fmt chunk has to come before data: until it is read, format is 0 and this
                // test throws.
                if (format != 1 || bits != 16) throw new InvalidDataException($"{path}: want 16-bit PCM");
                size = Math.Min(size, b.Length - body);
                var frames = size / 2 / channels;
                var s = new float[frames];
                for (var i = 0; i < frames; i++)
                {
                    float acc = 0;
                    // Channels are averaged: a stereo frame of 16384 and 0 sums to 16384, halves
                    // to 8192 and is stored as 0.25.
                    for (var c = 0; c < channels; c++) acc += BitConverter.ToInt16(b, body + (i * channels + c) * 2);
                    s[i] = acc / channels / 32768f;
                }
                return new Wav(s, rate);
            }
            // Chunks start at even offsets, so an odd size is followed by a pad byte: a body of 5
            // bytes moves pos on by 6.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException($"{path}: no data chunk");
    }

    /// <summary>Writes a plain 44-byte-header 16-bit mono file; rounding is fixed so reruns give the same bytes.</summary>
    public void Write(string path)
    {
        var n = Samples.Length;
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        w.Write(36 + n * 2);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(Rate);
        w.Write(Rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(n * 2);
        // Clamping comes before the cast, so a sample that Gain pushed to 1.5 is written as 32767
        // instead of wrapping round.
        foreach (var x in Samples)
            w.Write((short)Math.Clamp(MathF.Round(x * 32767f), -32768f, 32767f));
    }

    /// <summary>
    /// The floor keeps silence from giving minus infinity: 0 comes out as -180 dB.
    /// </summary>
    public static double Db(double linear) => 20 * Math.Log10(Math.Max(linear, 1e-9));

    public double Peak() => Samples.Length == 0 ? 0 : Samples.Max(MathF.Abs);

    /// <summary>RMS over the 20 ms windows within 30 dB of the loudest: the level of the speech, not of its gaps.</summary>
    public double ActiveRms()
    {
        var win = Rate / 50;
        var energies = new List<double>();
        for (var i = 0; i + win <= Samples.Length; i += win)
        {
            double e = 0;
            for (var j = i; j < i + win; j++) e += Samples[j] * Samples[j];
            energies.Add(e / win);
        }
        if (energies.Count == 0) return 0;
        var max = energies.Max();
        // These are mean squares, so 30 dB is a factor of 1000 here, not the 31.6 it would be for
        // amplitudes.
        var active = energies.Where(e => e >= max / 1000).ToList();
        return Math.Sqrt(active.Average());
    }

    public void Gain(double g)
    {
        for (var i = 0; i < Samples.Length; i++) Samples[i] = (float)(Samples[i] * g);
    }

    public Wav Slice(int from, int to) => new(Samples[Math.Max(0, from)..Math.Min(Samples.Length, to)], Rate);

    public void FadeIn(double seconds)
    {
        var n = Math.Min(Samples.Length, (int)(seconds * Rate));
        // A quarter sine: the first sample becomes 0 and the one halfway is scaled by about 0.71.
        for (var i = 0; i < n; i++) Samples[i] *= (float)Math.Sin(Math.PI / 2 * i / n);
    }

    public void FadeOut(double seconds)
    {
        var n = Math.Min(Samples.Length, (int)(seconds * Rate));
        for (var i = 0; i < n; i++) Samples[Samples.Length - 1 - i] *= (float)Math.Sin(Math.PI / 2 * i / n);
    }

    /// <summary>Cuts leading and trailing stretches quieter than the threshold, keeping a little of the edge.</summary>
    public void TrimSilence(double thresholdDb, bool start, bool end, double keep = 0.004)
    {
        var t = (float)Math.Pow(10, thresholdDb / 20);
        var win = Rate / 200; // 5 ms: a single quiet sample inside a word must not count as silence
        int first = 0, last = Samples.Length;
        if (start)
        {
            while (first + win < Samples.Length && WindowPeak(first, win) < t) first += win / 2;
            first = Math.Max(0, first - (int)(keep * Rate));
        }
        // The search from the end stops at first, so the range below stays valid and a wholly
        // silent clip keeps a short remnant.
        if (end)
        {
            while (last - win > first && WindowPeak(last - win, win) < t) last -= win / 2;
            last = Math.Min(Samples.Length, last + (int)(keep * Rate));
        }
        Samples = Samples[first..last];
    }

    float WindowPeak(int from, int n)
    {
        float m = 0;
        for (var i = from; i < from + n && i < Samples.Length; i++) m = Math.Max(m, Math.Abs(Samples[i]));
        return m;
    }

    /// <summary>The zero crossing nearest to a sample index, so a cut lands between two waves, not inside one.</summary>
    public int NearestZeroCrossing(int at, int radius)
    {
        var best = at;
        var bestScore = float.MaxValue;
        for (var i = Math.Max(1, at - radius); i < Math.Min(Samples.Length, at + radius); i++)
        {
            // Only upward crossings count, and i is the first sample above zero. The strict
            // comparison below keeps the earlier of two equally near ones; with none in range, at
            // comes back unchanged.
            var crosses = Samples[i - 1] <= 0 && Samples[i] > 0;
            if (!crosses) continue;
            var score = Math.Abs(i - at);
            if (score < bestScore) { bestScore = score; best = i; }
        }
        return best;
    }
}
