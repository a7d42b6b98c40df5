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

        // correct: a rising major arpeggio on a bell-like tone, C6 E6 G6 then a high C7 that rings out
        var notes = new[] { ("C6", 0.0), ("E6", 0.09), ("G6", 0.18), ("C7", 0.27) };
        var parts = new List<string>();
        for (var i = 0; i < notes.Length; i++)
        {
            var (note, at) = notes[i];
            var len = i == notes.Length - 1 ? "0.75" : "0.45";
            var f = W($"c{i}");
            Synth(f, len, "sine", note, "sine", note, "fade", "l", "0.004", len, len, "remix", "-",
                "pad", at.ToString(CultureInfo.InvariantCulture), "0");
            // an octave partial gives the glockenspiel shimmer
            var g = W($"c{i}o");
            Synth(g, len, "sine", $"{note}+12", "fade", "l", "0.002", len, len,
                "vol", "0.35", "pad", at.ToString(CultureInfo.InvariantCulture), "0");
            parts.Add(f);
            parts.Add(g);
        }
        Shell.Sox(["-m", .. parts, "-b", "16", W("correct-mix"), "reverb", "30", "50", "60", "remix", "-",
            "trim", "0", "1.0", "fade", "t", "0", "1.0", "0.25", "norm", "-3"]);
        Finish(W("correct-mix"), Out("correct"));

        // mini-wrong: a soft two-note "uh-oh" falling a minor third, rounded by a low-pass
        Synth(W("w1"), "0.18", "triangle", "E4", "sine", "E4", "remix", "-", "fade", "h", "0.015", "0.18", "0.05");
        Synth(W("w2"), "0.34", "triangle", "C#4", "sine", "C#4", "remix", "-", "fade", "h", "0.015", "0.34", "0.22");
        Shell.Sox(W("w1"), W("w2"), "-b", "16", W("wrong-mix"), "lowpass", "1400", "reverb", "15", "norm", "-5");
        Finish(W("wrong-mix"), Out("mini-wrong"));

        // pop: a fast upward sine sweep with a quick decay, like a soap bubble
        Synth(W("pop"), "0.09", "sine", "320:1150", "fade", "q", "0.002", "0.09", "0.06", "norm", "-4");
        Finish(W("pop"), Out("pop"));

        // sparkle: six short high bells, 55 ms apart, with a little space
        var bells = new[] { 3520, 4699, 3951, 5274, 4186, 6272 };
        var sp = new List<string>();
        for (var i = 0; i < bells.Length; i++)
        {
            var f = W($"sp{i}");
            Synth(f, "0.25", "sine", bells[i].ToString(CultureInfo.InvariantCulture), "fade", "h", "0.004", "0.25", "0.24",
                "pad", (i * 0.055).ToString("0.000", CultureInfo.InvariantCulture), "0");
            sp.Add(f);
        }
        Shell.Sox(["-m", .. sp, "-b", "16", W("sparkle-mix"), "reverb", "40", "pad", "0", "0.25", "norm", "-7"]);
        Finish(W("sparkle-mix"), Out("sparkle"));

        // gate-close: a soft downward whoosh of filtered pink noise, ending on a muted low thud
        Synth(W("whoosh"), "0.32", "pinknoise", "fade", "q", "0.08", "0.32", "0.18", "band", "900", "700", "norm", "-10");
        Synth(W("thud"), "0.12", "sine", "140:80", "fade", "q", "0.003", "0.12", "0.1", "norm", "-9", "pad", "0.24", "0");
        Shell.Sox("-m", W("whoosh"), W("thud"), "-b", "16", W("gate-mix"), "lowpass", "2500", "norm", "-6");
        Finish(W("gate-mix"), Out("gate-close"));
    }

    /// <summary>Mono, 44.1 kHz, 16-bit, written by our own writer so the header is always the plain one.</summary>
    static void Finish(string from, string to)
    {
        var tmp = from + ".final.wav";
        Shell.Sox(from, "-r", Rate, "-c", "1", "-b", "16", tmp);
        Wav.Read(tmp).Write(to);
    }
}
