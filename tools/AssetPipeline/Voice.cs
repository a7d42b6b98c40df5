/*
 * Turns the voice script into levelled WAV clips through a fixed chain of steps. ReadLines parses
 * the script, Synthesise has Festival write a recording and a timing file per sentence, Praat
 * reshapes the recordings, sox resamples them and Cut slices out the pieces. A sentence's index,
 * written with three digits, ties its files together across the steps. The timings belong to the
 * raw recording, so Make works out how much the sentence was stretched and passes that on to Cut.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace AssetPipeline;

/// <summary>
/// The narrator. Each sentence of voice/lines.txt is spoken whole, then cut at the word boundaries the
/// synthesiser reports, so "How many" + "pears" + "are there?" played back to back sounds like one sentence.
/// </summary>
public static partial class Voice
{
    public const int Rate = 22050;
    /// <summary>
    /// Decibels become amplitude factors as 10^(dB/20): -18 gives about 0.126 and -1 about 0.891.
    /// </summary>
    const double TargetRmsDb = -18;
    const double PeakCapDb = -1;
    const double SilenceDb = -46;

    /// <summary>
    /// Path is the output name below audio, without extension; "_" marks words that are spoken but
    /// not kept.
    /// </summary>
    public sealed record Piece(string Path, string Text);
    /// <summary>How Praat reshapes a sentence: median pitch (Hz), pitch range factor, duration factor.</summary>
    public sealed record Style(double Pitch, double Range, double Duration)
    {
        /// <summary>
        /// Forms the end of a Praat job line, so the order of the numbers and the decimal point
        /// matter: "235 1.45 1.08".
        /// </summary>
        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Pitch} {Range} {Duration}");
    }

    public sealed record Line(IReadOnlyList<Piece> Pieces, Style Style)
    {
        public string Text => string.Join(' ', Pieces.Select(p => p.Text));
    }

    /// <summary>
    /// "[fruits/pear pears]" yields the path "fruits/pear" and the text "pears". Text outside
    /// brackets is ignored as long as the line has at least one piece.
    /// </summary>
    [GeneratedRegex(@"\[(\S+)\s+([^\]]+)\]")]
    private static partial Regex PieceRx();

    public static List<Line> ReadLines(string file)
    {
        var lines = new List<Line>();
        var style = new Style(235, 1.45, 1.08);
        foreach (var raw in File.ReadAllLines(file))
        {
            var t = raw.Trim();
            if (t.Length == 0 || t.StartsWith('#')) continue;
            if (t.StartsWith("@voice", StringComparison.Ordinal))
            {
                var v = t.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1..].Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray();
                style = new Style(v[0], v[1], v[2]);
                continue;
            }
            var pieces = PieceRx().Matches(t).Select(m => new Piece(m.Groups[1].Value, m.Groups[2].Value.Trim())).ToList();
            if (pieces.Count == 0) throw new InvalidDataException($"voice line without pieces: {t}");
            lines.Add(new Line(pieces, style));
        }
        return lines;
    }

    public static void Make(Context ctx)
    {
        var lines = ReadLines(ctx.Source("voice", "lines.txt"));
        var work = ctx.WorkDir("voice");
        var raw = Directory.CreateDirectory(Path.Combine(work, "raw")).FullName;
        var friendly = Directory.CreateDirectory(Path.Combine(work, "friendly")).FullName;
        var resampled = Directory.CreateDirectory(Path.Combine(work, "22k")).FullName;

        Synthesise(lines, raw);
        var jobs = Path.Combine(work, "praat-jobs.txt");
        File.WriteAllLines(jobs, lines.Select((l, i) => $"{i:000}.wav {l.Style}"));
        Shell.Run("praat", "--run", ctx.Source("voice", "friendly.praat"), jobs, raw, friendly);
        // Each index reads and writes only its own files, so the conversions can run side by side.
        Parallel.For(0, lines.Count, i =>
        {
            var name = $"{i:000}.wav";
            Shell.Sox(Path.Combine(friendly, name), "-r", Rate.ToString(), "-b", "16",
                Path.Combine(resampled, name), "rate", "-v", Rate.ToString());
        });

        foreach (var dir in new[] { "questions", "fruits", "shapes", "numbers", "positive", "negative", "alphabet", "colors" })
            ctx.OutputDir(Path.Combine("audio", dir));

        // The first sentence that contains a path supplies its clip; later pieces with the same
        // path are skipped.
        var made = new HashSet<string>();
        for (var i = 0; i < lines.Count; i++)
        {
            var rawSeconds = Wav.Read(Path.Combine(raw, $"{i:000}.wav")).Seconds;
            var sentence = Wav.Read(Path.Combine(resampled, $"{i:000}.wav"));
            var timing = Timing.Read(Path.Combine(raw, $"{i:000}.txt"));
            // A raw length of 2.0 s that became 2.16 s gives 1.08, so a word ending at 0.5 s is
            // looked for at 0.54 s. This relies on the duration change being even across the
            // sentence.
            var stretch = sentence.Seconds / rawSeconds;
            Level(sentence);
            foreach (var (piece, clip) in Cut(lines[i], sentence, timing, stretch))
            {
                if (piece.Path == "_" || !made.Add(piece.Path)) continue;
                Level(clip);
                if (clip.Seconds < 0.12 || clip.ActiveRms() < 1e-3)
                    throw new InvalidDataException($"clip {piece.Path} is too short or silent ({clip.Seconds:0.000} s)");
                clip.Write(ctx.Asset(Path.Combine("audio", piece.Path + ".wav")));
            }
        }
        Console.WriteLine($"  voice: {made.Count} clips from {lines.Count} sentences");
    }

    /// <summary>
    /// One script covers all the sentences, so Festival starts and loads the voice just once.
    /// </summary>
    static void Synthesise(List<Line> lines, string raw)
    {
        var scm = new StringBuilder();
        scm.AppendLine("(voice_cmu_us_slt_arctic_hts)");
        // Each output line is a kind, a name and an end time, the three fields Timing.Read
        // expects. The raw literal leaves \n for Scheme to interpret.
        scm.AppendLine("""
            (define (save-timing u file)
              (let ((fd (fopen file "w")))
                (mapcar (lambda (w) (format fd "W %s %f\n" (item.name w) (item.feat w "word_end"))) (utt.relation.items u 'Word))
                (mapcar (lambda (s) (format fd "S %s %f\n" (item.name s) (item.feat s "end"))) (utt.relation.items u 'Segment))
                (fclose fd)))
            """);
        for (var i = 0; i < lines.Count; i++)
        {
            // A quote would end the Scheme string early. Cut compares letters only, so dropping
            // quotes does not disturb the matching.
            var text = lines[i].Text.Replace("\"", "", StringComparison.Ordinal);
            var wav = Path.Combine(raw, $"{i:000}.wav");
            var txt = Path.Combine(raw, $"{i:000}.txt");
            scm.AppendLine($"(set! u (utt.synth (Utterance Text \"{text}\")))");
            scm.AppendLine($"(utt.save.wave u \"{wav}\" 'riff)");
            scm.AppendLine($"(save-timing u \"{txt}\")");
        }
        var file = Path.Combine(raw, "batch.scm");
        File.WriteAllText(file, scm.ToString());
        Shell.Run("festival", "-b", file);
    }

    /// <summary>
    /// Brings speech to the common level. Whole sentences are levelled before cutting, so the cut points see
    /// sensible amplitudes; each finished clip is levelled again so a chain of clips from different sentences is even.
    /// </summary>
    static void Level(Wav w)
    {
        var gain = Math.Pow(10, TargetRmsDb / 20) / w.ActiveRms();
        var cap = Math.Pow(10, PeakCapDb / 20) / w.Peak();
        // The smaller factor wins. For an active RMS of 0.05 and a peak of 0.5 the factors are
        // 2.52 and 1.78, so the clip stays quieter than the target to respect the peak limit.
        w.Gain(Math.Min(gain, cap));
    }

    sealed record Timing(List<(string Word, double End)> Words, List<(string Seg, double End)> Segments)
    {
        public static Timing Read(string file)
        {
            var words = new List<(string, double)>();
            var segs = new List<(string, double)>();
            foreach (var l in File.ReadAllLines(file))
            {
                var p = l.Split(' ');
                if (p.Length != 3) continue;
                var t = double.Parse(p[2], CultureInfo.InvariantCulture);
                (p[0] == "W" ? words : segs).Add((p[1], t));
            }
            return new Timing(words, segs);
        }

        /// <summary>A word starts where the segment before it ends, after any pause in between.</summary>
        public double Start(int word)
        {
            // If the previous word ends at 0.50 and a "pau" segment runs to 0.62, the result is
            // 0.62. The small tolerance absorbs rounding in the printed times.
            var prevEnd = word == 0 ? 0 : Words[word - 1].End;
            for (var s = 0; s < Segments.Count; s++)
            {
                var segStart = s == 0 ? 0 : Segments[s - 1].End;
                if (segStart + 1e-6 >= prevEnd && Segments[s].Seg != "pau") return segStart;
            }
            return prevEnd;
        }
    }

    static string Letters(string s) => new(s.ToLowerInvariant().Where(c => c is >= 'a' and <= 'z').ToArray());

    static IEnumerable<(Piece, Wav)> Cut(Line line, Wav sentence, Timing timing, double stretch)
    {
        // Map each piece onto the synthesiser's words by their letters ("Let's" comes back as "Let" + "'s").
        var ranges = new List<(int First, int Last)>();
        // The cursor only moves forward, so pieces claim the spoken words in order.
        var w = 0;
        foreach (var piece in line.Pieces)
        {
            var want = Letters(piece.Text);
            var got = "";
            var first = w;
            while (got.Length < want.Length && w < timing.Words.Count) got += Letters(timing.Words[w++].Word);
            // Also catches a spoken word that spans two pieces, since it overshoots the wanted
            // letters.
            if (got != want)
                throw new InvalidDataException($"cannot match \"{piece.Text}\" to the spoken words in \"{line.Text}\"");
            ranges.Add((first, w - 1));
        }

        int Sample(double t) => (int)Math.Round(t * stretch * sentence.Rate);
        // 22050 / 500 is 44 samples, so a cut moves by about 2 ms at most.
        var radius = sentence.Rate / 500;
        for (var p = 0; p < line.Pieces.Count; p++)
        {
            var (first, last) = ranges[p];
            var isFirst = p == 0;
            var isLast = p == line.Pieces.Count - 1;
            // The first piece starts 0.03 s early to keep a soft onset. Inner cuts go to a zero
            // crossing to avoid clicks.
            var from = isFirst ? Sample(timing.Start(first) - 0.03) : sentence.NearestZeroCrossing(Sample(timing.Start(first)), radius);
            // The last piece runs to the end of the sentence to keep its fading sound. Elsewhere a
            // pause between two pieces lands in neither clip.
            var to = isLast ? sentence.Samples.Length : sentence.NearestZeroCrossing(Sample(timing.Words[last].End), radius);
            var clip = sentence.Slice(from, to);
            clip.TrimSilence(SilenceDb, start: true, end: true);
            // Edges inside the sentence get the shorter fades, so that joined clips lose little
            // sound.
            clip.FadeIn(isFirst ? 0.005 : 0.002);
            clip.FadeOut(isLast ? 0.015 : 0.002);
            yield return (line.Pieces[p], clip);
        }
    }
}
