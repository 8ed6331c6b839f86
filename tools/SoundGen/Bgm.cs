namespace SoundGen;

/// <summary>
/// "Rider Rumble" background tune: 16 bars of 4/4 at 120 BPM in C major = exactly 32 s.
/// Oom-pah fair feel: bass on beats 1 and 3, plucked chord stabs on 2 and 4, a plucky lead,
/// soft kick, off-beat hats and a light tambourine backbeat.
///
/// Loop-exactness: the output buffer is exactly one musical loop long and every note is added
/// circularly (index modulo loop length), so a note ringing past the end wraps into the start,
/// just as it would when the file is played on repeat. Every note envelope ends at exactly zero.
/// The echo on the lead is a feed-forward tap read circularly, so it is exactly periodic too.
/// </summary>
internal static class Bgm
{
    public const int Bpm = 120;
    public const int Bars = 16;

    // One chord per bar: root pitch class (C = 0) and triad intervals.
    private static readonly (int Root, int[] Triad)[] Chords =
    [
        // A section
        (0, Major), (7, Major), (9, Minor), (5, Major), (0, Major), (7, Major), (5, Major), (7, Major),
        // B section, ends on G so the loop resolves back into C
        (5, Major), (7, Major), (4, Minor), (9, Minor), (2, Minor), (7, Major), (0, Major), (7, Major),
    ];

    private static int[] Major => [0, 4, 7];
    private static int[] Minor => [0, 3, 7];

    // Lead, one string per bar; "E4-2" = E4 for 2 eighth notes, "r-2" = rest. Each bar is 8 eighths.
    private static readonly string[] Lead =
    [
        "G4-1 E4-1 G4-2 C5-2 G4-2",
        "B4-1 A4-1 G4-2 D4-2 r-2",
        "A4-1 G4-1 E4-2 A4-2 C5-2",
        "C5-1 A4-1 F4-2 A4-3 r-1",
        "G4-1 E4-1 G4-2 C5-2 E5-2",
        "D5-1 C5-1 B4-2 G4-2 D4-2",
        "F4-1 G4-1 A4-2 C5-2 A4-2",
        "G4-3 F4-1 E4-2 D4-2",

        "A4-1 C5-1 A4-1 F4-1 A4-2 C5-2",
        "B4-1 D5-1 B4-1 G4-1 B4-2 D5-2",
        "E5-2 D5-1 B4-1 G4-2 E4-2",
        "A4-2 C5-1 B4-1 A4-2 E4-2",
        "F4-1 E4-1 D4-1 F4-1 A4-2 D5-2",
        "D5-1 C5-1 B4-1 A4-1 G4-2 B4-2",
        "C5-3 G4-1 E4-2 G4-2",
        "D4-1 E4-1 F4-1 G4-1 B4-2 r-2",
    ];

    public static double[] Render(int sampleRate)
    {
        // 120 BPM -> one beat = 0.5 s; keep everything in integer samples.
        if (sampleRate * 60 % (Bpm * 2) != 0) throw new ArgumentException("sample rate must give whole samples per eighth note");
        int eighth = sampleRate * 60 / Bpm / 2;
        int beat = eighth * 2;
        int bar = beat * 4;
        int length = bar * Bars;
        double eighthSec = (double)eighth / sampleRate;

        var lead = new double[length];
        var mix = new double[length];

        // Lead.
        for (int b = 0; b < Bars; b++)
        {
            int pos = 0;
            foreach (var token in Lead[b].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var (midi, eighths) = ParseNote(token);
                if (midi is int m)
                {
                    double dur = eighths * eighthSec * 0.92;
                    bool onBeat = pos % 2 == 0;
                    double vel = (onBeat ? 1.0 : 0.82) * (pos == 0 ? 1.05 : 1.0);
                    AddCircular(lead, b * bar + pos * eighth, Synth.Pluck(sampleRate, Synth.MidiToHz(m), dur), 0.30 * vel);
                }
                pos += eighths;
            }
            if (pos != 8) throw new InvalidOperationException($"lead bar {b + 1} has {pos} eighths, expected 8");
        }

        // Lead echo: dotted-eighth feed-forward taps, read circularly.
        int delay = eighth * 3 / 2;
        for (int i = 0; i < length; i++)
        {
            mix[i] += lead[i]
                    + 0.26 * lead[Mod(i - delay, length)]
                    + 0.10 * lead[Mod(i - 2 * delay, length)];
        }

        ulong hitSeed = 0x5EED_0001;
        for (int b = 0; b < Bars; b++)
        {
            var (root, triad) = Chords[b];
            int barStart = b * bar;
            bool sectionB = b >= 8;

            // Bass: root on 1, fifth on 3 (octave C2..B2), plus a pickup on the "and" of 4 in every other bar.
            int bassRoot = 36 + root;
            AddCircular(mix, barStart, Synth.Bass(sampleRate, Synth.MidiToHz(bassRoot), 0.85 * beat / (double)sampleRate), 0.42);
            int fifth = bassRoot + 7 > 47 ? bassRoot - 5 : bassRoot + 7;
            AddCircular(mix, barStart + 2 * beat, Synth.Bass(sampleRate, Synth.MidiToHz(fifth), 0.85 * beat / (double)sampleRate), 0.38);
            if (b % 2 == 1)
                AddCircular(mix, barStart + 7 * eighth, Synth.Bass(sampleRate, Synth.MidiToHz(bassRoot + 12), 0.8 * eighthSec), 0.22);

            // Chord stabs on beats 2 and 4 (E3..D#4 voicing), soft and short.
            foreach (int beatIndex in new[] { 1, 3 })
            {
                int at = barStart + beatIndex * beat;
                foreach (int iv in triad)
                {
                    int note = 52 + Mod(root + iv - 4, 12); // pitch class placed in [52, 64)
                    AddCircular(mix, at, Synth.Pluck(sampleRate, Synth.MidiToHz(note), 0.26, brightness: 0.55), 0.085);
                }
            }

            // Percussion.
            for (int e = 0; e < 8; e++)
            {
                int at = barStart + e * eighth;
                if (e % 4 == 0) AddCircular(mix, at, Synth.Kick(sampleRate), 0.40);
                bool offBeat = e % 2 == 1;
                AddCircular(mix, at, Synth.Hat(sampleRate, hitSeed++), offBeat ? 0.10 : 0.045);
                if (sectionB && e == 7) AddCircular(mix, at + eighth / 2, Synth.Hat(sampleRate, hitSeed++), 0.05);
                if (e == 2 || e == 6) AddCircular(mix, at, Synth.Tamb(sampleRate, hitSeed++), sectionB ? 0.11 : 0.07);
            }
        }

        return mix;
    }

    private static int Mod(int x, int m) => ((x % m) + m) % m;

    /// <summary>Adds a note into a loop buffer, wrapping past the end back to the start.</summary>
    private static void AddCircular(double[] loop, int start, double[] note, double gain)
    {
        if (note.Length > loop.Length) throw new ArgumentException("note longer than the loop");
        for (int i = 0; i < note.Length; i++)
            loop[(start + i) % loop.Length] += gain * note[i];
    }

    private static (int? Midi, int Eighths) ParseNote(string token)
    {
        var parts = token.Split('-');
        if (parts.Length != 2) throw new FormatException($"bad note '{token}'");
        int eighths = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
        if (parts[0] == "r") return (null, eighths);

        string name = parts[0];
        int pc = name[0] switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"bad note '{token}'"),
        };
        int idx = 1;
        if (name[idx] == '#') { pc++; idx++; }
        else if (name[idx] == 'b') { pc--; idx++; }
        int octave = int.Parse(name[idx..], System.Globalization.CultureInfo.InvariantCulture);
        return ((octave + 1) * 12 + pc, eighths);
    }
}
