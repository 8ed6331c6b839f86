using System.Globalization;
using SoundGen;

// Usage: dotnet run --project tools/SoundGen -- <output folder>   (e.g. content/Sound)
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SoundGen <output folder>");
    return 2;
}

const int sampleRate = 44100;
string outDir = args[0];
Directory.CreateDirectory(outDir);
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;

// Background music: normalised to -12 dBFS peak, so that it plays under the event sounds
// (its 90th-percentile 400 ms RMS about -25 dBFS, every event's loudest 100 ms 6 dB or more above).
var bgm = Pcm.Quantise(Bgm.Render(sampleRate), peakDbfs: -12.0);
string bgmPath = Path.Combine(outDir, "BGM.wav");
Wav.WriteMono16(bgmPath, bgm, sampleRate);
var bgmStats = Pcm.Report("BGM.wav", bgm, sampleRate, loop: true);

// Button click: quiet and gentle, -9 dBFS peak.
var click = Pcm.Quantise(Click.Render(sampleRate), peakDbfs: -9.0);
string clickPath = Path.Combine(outDir, "button.wav");
Wav.WriteMono16(clickPath, click, sampleRate);
Pcm.Report("button.wav", click, sampleRate, loop: false);

// Event sounds: -3 dBFS peak each; the game's sound table sets their levels over the music.
foreach (var (name, signal) in Effects.All(sampleRate))
{
    var pcm = Pcm.Quantise(signal, peakDbfs: -3.0);
    Wav.WriteMono16(Path.Combine(outDir, name + ".wav"), pcm, sampleRate);
    var stats = Pcm.Report(name + ".wav", pcm, sampleRate, loop: false);
    if (pcm[0] != 0 || pcm[^1] != 0) throw new InvalidOperationException($"{name}.wav does not start and end at 0");
    if (stats.Seconds > 1.1) throw new InvalidOperationException($"{name}.wav is longer than a stinger");
}

// Hard checks so a bad edit can't silently produce a broken asset.
if (bgmStats.PeakDbfs > -1.0) throw new InvalidOperationException("BGM peak above -1 dBFS");
if (bgmStats.Seconds < 30) throw new InvalidOperationException("BGM shorter than 30 s");
if (bgmStats.SeamJump > bgmStats.MaxNeighbourJump) throw new InvalidOperationException("BGM loop seam jump larger than any in-loop step");
return 0;
