using System.Buffers.Binary;
using Engine.Content;
using Engine.Platform;
using Game.Feel;

namespace Game.Tests.Feel;

/// <summary>
/// The shipped mix: at the player's first settings (music and sound both at 1) every event
/// sound, at its table level, stands clear above the music around it.
/// </summary>
public class SoundMixTests
{
    private const double HeadroomDb = 6;

    [Fact]
    public void Every_event_sound_is_heard_over_the_music()
    {
        var log = new Log();
        var resources = new ResourceStore(GameSession.Content, new ComponentRegistry(), log);
        var table = SoundTable.Load(resources, log);
        var music = Loudness.Windows(Loudness.Read(resources.LoadAudio("Sound/BGM")!.FilePath), 0.4);
        Array.Sort(music);
        var musicDb = music[(int)(0.9 * (music.Length - 1))];

        var tooQuiet = Enum.GetValues<FeelEvent>()
            .Select(e => (Event: e, Cue: table.CueFor(e)))
            .Where(x => x.Cue != null)
            .Select(x => (x.Event, Db: Loudness.Windows(Loudness.Read(x.Cue!.Clip.FilePath), 0.1).Max() + 20 * Math.Log10(x.Cue.Volume)))
            .Where(x => x.Db < musicDb + HeadroomDb)
            .Select(x => $"{x.Event} {x.Db:F1} dBFS")
            .ToList();
        Assert.True(tooQuiet.Count == 0,
            $"under the music's 90th-percentile {musicDb:F1} dBFS (400 ms RMS) + {HeadroomDb} dB: {string.Join(", ", tooQuiet)}");
    }
}

/// <summary>Loudness of a sound file as the ear takes it: RMS over sliding windows, in dBFS.</summary>
internal static class Loudness
{
    /// <summary>The samples of a 16-bit PCM mono WAV, from -1 to 1.</summary>
    public static (double[] Samples, int Rate) Read(string file)
    {
        var b = File.ReadAllBytes(file);
        int rate = 0, bits = 0, channels = 0;
        for (int at = 12; at + 8 <= b.Length;)
        {
            var id = System.Text.Encoding.ASCII.GetString(b, at, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at + 4));
            var body = b.AsSpan(at + 8, Math.Min(size, b.Length - at - 8));
            if (id == "fmt ")
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
            }
            else if (id == "data")
            {
                if (bits != 16 || channels != 1) throw new InvalidDataException($"{file}: not 16-bit mono");
                var samples = new double[body.Length / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i)..]) / 32768.0;
                return (samples, rate);
            }
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{file}: no data chunk");
    }

    /// <summary>RMS in dBFS of every window of the given length, stepped by a tenth of it; a sound shorter than one window is one window of its length.</summary>
    public static double[] Windows((double[] Samples, int Rate) wav, double seconds)
    {
        var (s, rate) = wav;
        int n = Math.Min(s.Length, (int)(seconds * rate)), step = Math.Max(1, n / 10);
        var prefix = new double[s.Length + 1];
        for (int i = 0; i < s.Length; i++) prefix[i + 1] = prefix[i] + s[i] * s[i];
        var db = new List<double>();
        for (int at = 0; at + n <= s.Length; at += step)
            db.Add(10 * Math.Log10(Math.Max((prefix[at + n] - prefix[at]) / n, 1e-12)));
        return db.ToArray();
    }
}
