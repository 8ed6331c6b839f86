namespace SoundGen;

/// <summary>
/// The game's event sounds, one family as if from one toy box: wood for crates, metal and a thud
/// for soldiers, air for jumps, sand for landings, drums for the rider's fall, chimes in C major
/// (the music's key) for good news. Each is short; the stingers (game over, new best) are longer.
/// </summary>
internal static class Effects
{
    private static double N(int midi) => Synth.MidiToHz(midi);

    /// <summary>Name (file name without ".wav") and the rendered signal of every effect.</summary>
    public static IEnumerable<(string Name, double[] Signal)> All(int r)
    {
        // A bright metallic clang on the hit.
        yield return ("hit", new Layered(r, 0.28)
            .Tone(0, 1480, 1320, 0.01, 0.07, 1.0, ratio: 2.76)
            .Tone(0, 2210, 2210, 1, 0.04, 0.4)
            .Noise(0, 2500, 9000, 0.012, 0.9, 0x5EED_0001).Finish());
        // The soldier going down: a soft low thud with a little dust.
        yield return ("down", new Layered(r, 0.30)
            .Tone(0, 160, 55, 0.04, 0.09, 1.0)
            .Noise(0, 150, 900, 0.04, 0.6, 0x5EED_0002).Finish());
        // The crate breaking: two woody cracks and a knock.
        yield return ("crate", new Layered(r, 0.32)
            .Noise(0, 700, 5000, 0.014, 1.0, 0x5EED_0003)
            .Tone(0, 520, 430, 0.02, 0.035, 0.7, ratio: 2.3)
            .Noise(0.045, 500, 3500, 0.02, 0.7, 0x5EED_0004)
            .Tone(0.045, 330, 300, 0.02, 0.05, 0.5).Finish());
        // The jump: an airy whoosh that rises.
        yield return ("jump", new Layered(r, 0.26)
            .Noise(0, 900, 4000, 0.06, 1.0, 0x5EED_0005, attack: 0.06)
            .Tone(0, 330, 780, 0.12, 0.07, 0.35, attack: 0.02).Finish());
        // The landing: a puff of sand and a small thump.
        yield return ("land", new Layered(r, 0.24)
            .Noise(0, 200, 1800, 0.05, 1.0, 0x5EED_0006, attack: 0.004)
            .Tone(0, 120, 60, 0.03, 0.05, 0.6).Finish());
        // A wrong answer: a low two-tone buzz that beats.
        yield return ("wrong", new Layered(r, 0.36)
            .Tone(0, 147, 139, 0.1, 0.14, 0.8, partials: 5)
            .Tone(0, 139, 131, 0.1, 0.14, 0.6, partials: 5).Finish());
        // The rider falling: a low drum thump and a falling slide.
        yield return ("fall", new Layered(r, 0.50)
            .Tone(0, 110, 48, 0.03, 0.12, 1.0)
            .Tone(0.03, 660, 170, 0.14, 0.22, 0.45, partials: 3)
            .Noise(0.02, 200, 1200, 0.06, 0.4, 0x5EED_0007).Finish());
        // The relive: a rising arpeggio C5 E5 G5 C6.
        yield return ("relive", Arpeggio(r, 0.62, [72, 76, 79, 84], 0.06, 0.16));
        // Coins: two quick chimes, G6 then C7.
        yield return ("coin", new Layered(r, 0.26)
            .Tone(0, N(91), N(91), 1, 0.05, 0.7, ratio: 2.0)
            .Tone(0.06, N(96), N(96), 1, 0.09, 0.9, ratio: 2.0).Finish());
        // A countdown tick: a wood block.
        yield return ("tick", new Layered(r, 0.14)
            .Tone(0, N(81) * 1.04, N(81), 0.004, 0.03, 1.0, ratio: 2.6)
            .Noise(0, 1500, 6000, 0.004, 0.4, 0x5EED_0008).Finish());
        // "GO!": a bright C major chord with a quick lift.
        yield return ("go", new Layered(r, 0.46)
            .Tone(0, N(84) * 0.94, N(84), 0.01, 0.18, 0.7, partials: 3)
            .Tone(0, N(88) * 0.94, N(88), 0.01, 0.18, 0.55, partials: 3)
            .Tone(0, N(91) * 0.94, N(91), 0.01, 0.18, 0.5, partials: 3)
            .Noise(0, 3000, 10000, 0.03, 0.25, 0x5EED_0009).Finish());
        // The skill gauge full: three fast rising chimes and a shimmer.
        yield return ("full", Arpeggio(r, 0.46, [79, 84, 88], 0.045, 0.12, shimmer: 0x5EED_000A));
        // The skill: a big whoosh into a boom.
        yield return ("skill", new Layered(r, 0.62)
            .Noise(0, 500, 6000, 0.12, 0.9, 0x5EED_000B, attack: 0.09)
            .Tone(0.09, 95, 38, 0.06, 0.18, 1.0)
            .Tone(0.09, N(84), N(84), 1, 0.16, 0.3, ratio: 2.0).Finish());
        // Game over: a short cheerful fanfare, C5 E5 G5 then a held C6.
        yield return ("gameover", new Layered(r, 1.05)
            .Tone(0, N(72), N(72), 1, 0.09, 0.6, partials: 3)
            .Tone(0.12, N(76), N(76), 1, 0.09, 0.6, partials: 3)
            .Tone(0.24, N(79), N(79), 1, 0.09, 0.6, partials: 3)
            .Tone(0.36, N(84), N(84), 1, 0.30, 0.8, partials: 3)
            .Tone(0.36, N(76), N(76), 1, 0.30, 0.4, partials: 3).Finish());
        // A new best: a fast arpeggio up to C7 with a sparkle.
        yield return ("best", Arpeggio(r, 0.85, [84, 88, 91, 96], 0.07, 0.22, shimmer: 0x5EED_000C));
        // A purchase: a cash chime, E6 then A6 over a sparkle.
        yield return ("buy", new Layered(r, 0.40)
            .Tone(0, N(88), N(88), 1, 0.06, 0.7, ratio: 2.0)
            .Tone(0.07, N(93), N(93), 1, 0.14, 0.9, ratio: 2.0)
            .Noise(0.07, 4000, 11000, 0.05, 0.3, 0x5EED_000D).Finish());
        // Locked or refused: a dull double bonk.
        yield return ("refuse", new Layered(r, 0.30)
            .Tone(0, 233, 220, 0.02, 0.05, 0.8, partials: 3)
            .Tone(0.11, 208, 196, 0.02, 0.06, 0.8, partials: 3).Finish());
        // Low health: one heartbeat, lub-dub; each beat has a hollow knock and a thump of noise
        // over its low body, so small laptop speakers that play nothing under 150 Hz still carry it.
        yield return ("heart", new Layered(r, 0.36)
            .Tone(0, 75, 52, 0.03, 0.05, 1.0)
            .Tone(0, 260, 190, 0.02, 0.045, 0.95, partials: 3)
            .Noise(0, 180, 1400, 0.03, 0.5, 0x5EED_000E)
            .Tone(0.13, 68, 48, 0.03, 0.06, 0.8)
            .Tone(0.13, 230, 170, 0.02, 0.05, 0.8, partials: 3)
            .Noise(0.13, 180, 1400, 0.03, 0.4, 0x5EED_000F).Finish());
        // A streak of right answers reaching a round number: a quick sparkle up, E6 G6 C7.
        yield return ("streak", Arpeggio(r, 0.40, [88, 91, 96], 0.035, 0.09, shimmer: 0x5EED_0010));
        // The best score passed in the middle of a battle: a short "ta-da", G5 then a held C6 over E6.
        yield return ("record", new Layered(r, 0.55)
            .Tone(0, N(79), N(79), 1, 0.07, 0.6, partials: 3)
            .Tone(0.1, N(84), N(84), 1, 0.22, 0.7, partials: 3)
            .Tone(0.1, N(88), N(88), 1, 0.22, 0.45, partials: 3)
            .Noise(0.1, 5000, 12000, 0.06, 0.18, 0x5EED_0011).Finish());
    }

    /// <summary>Bell-like notes one after another, each ringing on, with an optional high sparkle.</summary>
    private static double[] Arpeggio(int r, double seconds, int[] notes, double step, double ring, ulong shimmer = 0)
    {
        var s = new Layered(r, seconds);
        for (int i = 0; i < notes.Length; i++)
            s.Tone(i * step, N(notes[i]), N(notes[i]), 1, ring + 0.04 * i, 0.7, ratio: 2.0);
        if (shimmer != 0) s.Noise(step * (notes.Length - 1), 5000, 12000, 0.08, 0.2, shimmer);
        return s.Finish();
    }
}
