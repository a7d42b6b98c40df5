using System.Globalization;

namespace AssetPipeline;

/// <summary>Short interface sounds made with sox's synthesiser: soft attacks, no harsh buzzers.</summary>
public static class Effects
{
    const string Rate = "44100";

    public static void Make(Context ctx)
    {
        var dir = ctx.OutputDir(Path.Combine("audio", "fx"));
        var work = ctx.WorkDir("fx");
        string W(string name) => Path.Combine(work, name + ".wav");
        string Out(string name) => Path.Combine(dir, name + ".wav");
        void Synth(string file, params string[] args) =>
            Shell.Sox(["-n", "-r", Rate, "-c", "1", "-b", "16", file, "synth", .. args]);

        // one tone: generator, pitch, length, start time, volume; a short half-sine attack, then a long fall to
        // silence (three stacked quarter-sine fades approximate a bell's exponential decay), so nothing clicks
        string Tone(string name, string gen, string pitch, double len, double at, double vol, double attack = 0.004)
        {
            var f = W(name);
            var l = N(len);
            Synth(f, l, gen, pitch, "fade", "h", N(attack), "fade", "q", "0", l, l, "fade", "q", "0", l, l,
                "fade", "q", "0", l, l, "vol", N(vol), "pad", N(at), "0");
            return f;
        }

        // correct: a quick rising sparkle of three plucked bells, pitched above the voice and kept there by a
        // steep high-pass, and short: the praise that starts with it must stay clear to a child (and to a
        // speech recogniser, see tools/PraiseCheck)
        var parts = new List<string>();
        var arpeggio = new[] { ("C7", 0.0), ("E7", 0.05), ("G7", 0.10) };
        for (var i = 0; i < arpeggio.Length; i++)
        {
            var (note, at) = arpeggio[i];
            parts.Add(Tone($"c{i}", "pluck", note, 0.25, at, 0.7));
        }
        Shell.Sox(["-m", .. parts, "-b", "16", W("correct-mix"), "highpass", "3200", "highpass", "3200", "pad", "0", "0.12",
            "reverb", "20", "50", "50", "remix", "-", "trim", "0", "0.47", "fade", "h", "0", "0.47", "0.12", "norm", "-3"]);
        Finish(W("correct-mix"), Out("correct"), -19);

        // mini-wrong: a soft, rounded "uh-oh" falling a minor third, like a hum on a soft mallet
        var uhOh = new[]
        {
            Tone("w1", "sine", "E4", 0.2, 0, 0.8, 0.02), Tone("w1o", "sine", "E5", 0.2, 0, 0.12, 0.02),
            Tone("w2", "sine", "C#4", 0.42, 0.19, 0.8, 0.02), Tone("w2o", "sine", "C#5", 0.42, 0.19, 0.12, 0.02),
        };
        Shell.Sox(["-m", .. uhOh, "-b", "16", W("wrong-mix"), "pad", "0", "0.15", "reverb", "20", "remix", "-",
            "fade", "h", "0", "0.76", "0.1", "norm", "-6"]);
        Finish(W("wrong-mix"), Out("mini-wrong"), -20);

        // pop: a fast upward sine sweep with a quick decay, like a soap bubble
        Synth(W("pop"), "0.09", "sine", "320:1150", "fade", "q", "0.002", "0.09", "0.06", "norm", "-4");
        Finish(W("pop"), Out("pop"), -17);

        // sparkle: six short high bells, 55 ms apart, with a little space around them
        var bells = new[] { "A7", "D8", "B7", "E8", "C8", "G8" };
        var sp = bells.Select((b, i) => Tone($"sp{i}", "sine", b, 0.28, i * 0.055, 0.5, 0.003)).ToList();
        Shell.Sox(["-m", .. sp, "-b", "16", W("sparkle-mix"), "pad", "0", "0.3", "reverb", "40", "remix", "-",
            "fade", "h", "0", "0.855", "0.12", "norm", "-7"]);
        Finish(W("sparkle-mix"), Out("sparkle"), -24);

        // gate-close: a soft downward whoosh of filtered pink noise, ending on a muted low thud
        Synth(W("whoosh"), "0.32", "pinknoise", "fade", "q", "0.08", "0.32", "0.18", "band", "900", "700", "norm", "-10");
        Synth(W("thud"), "0.12", "sine", "140:80", "fade", "q", "0.003", "0.12", "0.1", "norm", "-9", "pad", "0.24", "0");
        Shell.Sox("-m", W("whoosh"), W("thud"), "-b", "16", W("gate-mix"), "lowpass", "2500", "norm", "-6");
        Finish(W("gate-mix"), Out("gate-close"), -23);
    }

    static string N(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// Mono, 44.1 kHz, 16-bit, written by our own writer so the header is always the plain one, and set to its
    /// level: the voice sits at -18 dBFS, and an effect that plays under praise must not cover it.
    /// </summary>
    static void Finish(string from, string to, double rmsDb)
    {
        var tmp = from + ".final.wav";
        Shell.Sox(from, "-r", Rate, "-c", "1", "-b", "16", tmp);
        var w = Wav.Read(tmp);
        var gain = Math.Min(Math.Pow(10, rmsDb / 20) / w.ActiveRms(), Math.Pow(10, -3 / 20.0) / w.Peak());
        w.Gain(gain);
        w.Write(to);
    }
}
