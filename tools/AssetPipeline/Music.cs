using System.Globalization;
using NAudio.Midi;

namespace AssetPipeline;

/// <summary>
/// The garden theme: a gentle 96 BPM tune in C major, 32 bars (80 s) in four sections so it does not tire:
/// A (music box), B (glockenspiel over soft strings), A' (music box, livelier), C (marimba, a little dreamy).
/// Nylon guitar and a soft bass carry the harmony; a quiet shaker lifts B and A'.
/// </summary>
public static class Music
{
    const int Ppq = 480;
    const int Bpm = 96;
    const int Bars = 32;
    const double LoopSeconds = Bars * 4 * 60.0 / Bpm;

    // General MIDI programs (zero-based) and our channels (NAudio counts channels from 1; 10 is percussion).
    const int MusicBox = 10, Glockenspiel = 9, Marimba = 12, NylonGuitar = 24, AcousticBass = 32, Strings = 48;

    // One chord name per half bar.
    static readonly string[] Chords =
    [
        "C C", "Am Am", "F F", "G G", "C C", "Am Am", "F G", "C C",        // A
        "F F", "G G", "Em Em", "Am Am", "Dm Dm", "G G", "C C", "G G",      // B
        "C C", "Am Am", "F F", "G G", "C C", "Am Am", "F G", "C C",        // A'
        "Am Am", "F F", "C C", "G G", "Am Am", "F F", "Dm Dm", "G G",      // C
    ];

    // Melodies: note:beats, "r" is a rest. Each bar adds up to 4 beats.
    static readonly string[] A =
    [
        "E5:1 G5:1 C6:1.5 B5:0.5", "A5:2 G5:1 E5:1", "F5:1 A5:1 C6:1 A5:1", "G5:3 r:1",
        "E5:1 G5:1 C6:1 D6:1", "E6:1.5 D6:0.5 C6:1 A5:1", "A5:1 C6:1 B5:1 D6:1", "C6:3 r:1",
    ];
    static readonly string[] B =
    [
        "C6:1 A5:1 F5:1 A5:1", "B5:1 D6:1 G6:2", "G6:1 E6:1 B5:1 E6:1", "C6:3 r:1",
        "D6:1 F6:1 A6:1 F6:1", "D6:1 B5:1 G5:2", "E6:1 C6:1 G5:1 C6:1", "D6:2 B5:2",
    ];
    static readonly string[] A2 =
    [
        "G5:0.5 E5:0.5 G5:1 C6:1 E6:1", "E6:1 C6:1 A5:2", "A5:0.5 C6:0.5 F6:1 E6:1 C6:1", "D6:2 B5:1 G5:1",
        "E5:1 G5:1 C6:1 D6:1", "E6:1 G6:1 E6:1 C6:1", "D6:1 C6:1 B5:1 D6:1", "C6:2 G5:1 E5:1",
    ];
    static readonly string[] C =
    [
        "A5:1.5 C6:0.5 E6:2", "F6:1 E6:1 C6:2", "E6:1.5 D6:0.5 C6:1 G5:1", "B5:3 r:1",
        "A5:1 B5:1 C6:1 E6:1", "F6:1.5 E6:0.5 D6:1 C6:1", "D6:1 F6:1 E6:1 D6:1", "B5:1 D6:1 G5:2",
    ];

    public static void Make(Context ctx)
    {
        var work = ctx.WorkDir("music");
        var mid = Path.Combine(work, "theme.mid");
        WriteMidi(mid);
        var sf = Shell.DebianFile("fluid-soundfont-gm", "FluidR3_GM.sf2");
        var full = Path.Combine(work, "full.wav");
        // Chorus off keeps the render identical from run to run; the piece is played twice and only the second
        // pass is kept, so its start already holds the ringing tails of its own ending: the loop is seamless.
        Shell.Run("fluidsynth", "-ni", "-q", "-g", "0.6", "-r", "44100", "-R", "1", "-C", "0", "-O", "float",
            "-T", "wav", "-F", full, sf, mid);
        var loop = Path.Combine(work, "loop.wav");
        var secs = LoopSeconds.ToString("0.000000", CultureInfo.InvariantCulture);
        Shell.Sox(full, "-b", "16", loop, "trim", secs, secs, "gain", "-n", "-6");
        var dir = ctx.OutputDir(Path.Combine("audio", "music"));
        var ogg = Path.Combine(dir, "theme.ogg");
        Shell.Run("oggenc", "-Q", "--serial", "1", "-q", "3", "-o", ogg, loop);
        CheckLoop(ogg, work);
    }

    /// <summary>
    /// The jump from the last sample back to the first must be no bigger than an ordinary step between
    /// neighbouring samples, or the loop clicks. Checked on the decoded file, as the game will play it.
    /// </summary>
    static void CheckLoop(string ogg, string work)
    {
        var decoded = Path.Combine(work, "decoded.wav");
        Shell.Sox(ogg, "-b", "16", decoded);
        var s = Wav.Read(decoded).Samples;
        var steps = new float[s.Length - 1];
        for (var i = 1; i < s.Length; i++) steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        var typical = steps[(int)(steps.Length * 0.9)];
        var jump = Math.Abs(s[0] - s[^1]);
        Console.WriteLine($"  music: loop jump {jump * 32768:0} against a 90th-percentile step of {typical * 32768:0}");
        if (jump > typical) throw new InvalidDataException("the music loop clicks at its joint");
    }

    static int Note(string name)
    {
        var steps = new Dictionary<char, int> { ['C'] = 0, ['D'] = 2, ['E'] = 4, ['F'] = 5, ['G'] = 7, ['A'] = 9, ['B'] = 11 };
        var n = steps[name[0]];
        var i = 1;
        if (name[i] == '#') { n++; i++; }
        else if (name[i] == 'b') { n--; i++; }
        return 12 * (int.Parse(name[i..], CultureInfo.InvariantCulture) + 1) + n;
    }

    static readonly Dictionary<string, int[]> ChordNotes = new()
    {
        ["C"] = [48, 52, 55], ["Am"] = [45, 48, 52], ["F"] = [41, 45, 48], ["G"] = [43, 47, 50],
        ["Em"] = [40, 43, 47], ["Dm"] = [38, 41, 45],
    };

    static void WriteMidi(string path)
    {
        var events = new MidiEventCollection(1, Ppq);
        var tempo = events.AddTrack();
        tempo.Add(new TempoEvent(60_000_000 / Bpm, 0));
        tempo.Add(new TimeSignatureEvent(0, 4, 2, 24, 8));

        var melody = Track(events, 1, MusicBox);
        var glock = Track(events, 2, Glockenspiel);
        var marimba = Track(events, 3, Marimba);
        var guitar = Track(events, 4, NylonGuitar);
        var bass = Track(events, 5, AcousticBass);
        var strings = Track(events, 6, Strings);
        var shaker = events.AddTrack();
        // the mix per channel: volume (7), pan (10, 64 = centre) and reverb send (91)
        foreach (var (track, ch, vol, pan, rev) in new[] { (melody, 1, 100, 60, 60), (glock, 2, 78, 82, 70),
                     (marimba, 3, 96, 58, 55), (guitar, 4, 82, 44, 45), (bass, 5, 88, 64, 20), (strings, 6, 50, 76, 80),
                     (shaker, 10, 40, 88, 30) })
        {
            track.Add(new ControlChangeEvent(0, ch, MidiController.MainVolume, vol));
            track.Add(new ControlChangeEvent(0, ch, MidiController.Pan, pan));
            track.Add(new ControlChangeEvent(0, ch, (MidiController)91, rev));
        }

        const int bar = 4 * Ppq;
        long end = 0;
        for (var pass = 0; pass < 2; pass++)
        {
            var t0 = (long)pass * Bars * bar;
            Melody(melody, 1, A, t0, 84);
            Melody(glock, 2, B, t0 + 8 * bar, 70);
            Melody(melody, 1, A2, t0 + 16 * bar, 88);
            Melody(glock, 2, A2, t0 + 16 * bar, 38, octave: 1);   // a faint sparkle an octave above
            Melody(marimba, 3, C, t0 + 24 * bar, 86);
            for (var b = 0; b < Bars; b++)
            {
                var halves = Chords[b].Split(' ');
                for (var h = 0; h < 2; h++)
                {
                    var t = t0 + b * bar + h * 2 * Ppq;
                    var chord = ChordNotes[halves[h]];
                    Guitar(guitar, t, chord, b);
                    // bass: root on the bar's first beat, the fifth on its third
                    var bassNote = Bass(h == 0 || halves[1] != halves[0] ? chord[0] : chord[2]);
                    Add(bass, 5, t, bassNote, h == 0 ? 72 : 62, Ppq * 3 / 2);
                    if (b is >= 8 and < 16 or >= 24)
                        foreach (var n in chord) Add(strings, 6, t, n + 12, 40, 2 * Ppq - 10);
                    if (b is >= 8 and < 24)
                        for (var e = 0; e < 4; e++)
                            Add(shaker, 10, t + e * Ppq / 2, 70, e % 2 == 0 ? 34 : 22, Ppq / 4);
                }
            }
            end = t0 + Bars * bar;
        }
        foreach (var track in events)
            track.Add(new MetaEvent(MetaEventType.EndTrack, 0, end + 8 * bar));
        events.PrepareForExport();
        MidiFile.Export(path, events);
    }

    // keeps the bass between A1 and G2, low enough to be felt, high enough to stay soft
    static int Bass(int n) => n >= 45 ? n - 24 + (n - 24 < 33 ? 12 : 0) : n - 12 + (n - 12 < 33 ? 12 : 0);

    static IList<MidiEvent> Track(MidiEventCollection events, int channel, int program)
    {
        var t = events.AddTrack();
        t.Add(new PatchChangeEvent(0, channel, program));
        return t;
    }

    static void Add(IList<MidiEvent> track, int ch, long t, int note, int vel, int dur)
    {
        var on = new NoteOnEvent(t, ch, note, vel, dur);
        track.Add(on);
        track.Add(on.OffEvent!);
    }

    static void Melody(IList<MidiEvent> track, int ch, string[] bars, long t0, int vel, int octave = 0)
    {
        var t = t0;
        foreach (var barText in bars)
        {
            var beatInBar = 0.0;
            foreach (var tok in barText.Split(' '))
            {
                var p = tok.Split(':');
                var beats = double.Parse(p[1], CultureInfo.InvariantCulture);
                var ticks = (int)Math.Round(beats * Ppq);
                if (p[0] != "r")
                {
                    // a touch of accent on the strong beats, so the line breathes
                    var accent = beatInBar % 2 == 0 ? 8 : 0;
                    Add(track, ch, t, Note(p[0]) + 12 * octave, Math.Min(127, vel + accent), ticks - 20);
                }
                t += ticks;
                beatInBar += beats;
            }
        }
    }

    // Gentle eighth-note arpeggio: root, fifth, octave, tenth, octave, fifth, with bar-to-bar variety.
    static void Guitar(IList<MidiEvent> track, long t, int[] chord, int bar)
    {
        int[] shape = bar % 4 == 3
            ? [chord[0], chord[2], chord[1] + 12, chord[2]]
            : [chord[0], chord[2], chord[0] + 12, chord[1] + 12];
        // keep the arpeggio in the guitar's warm middle, above the bass
        var lift = chord[0] < 43 ? 12 : 0;
        for (var e = 0; e < 4; e++)
            Add(track, 4, t + e * Ppq / 2, shape[e] + lift, e == 0 ? 66 : 54, Ppq);
    }
}
