using Raylib_cs;

namespace Desktop.Audio;

/// <summary>
/// A clip read on and on in blocks: a block that runs past the end goes on from the start within
/// itself, so the loop's seam is an ordinary pair of neighbouring samples, never a pause or a
/// block of silence. A plain 16-bit WAV (the game's music) is read from its file as it plays;
/// any other clip is decoded whole into memory first.
/// </summary>
public sealed unsafe class LoopFeed : IDisposable
{
    private readonly float[]? _samples;
    private readonly WaveFile? _file;
    private readonly int _count;
    private int _at;

    /// <param name="samples">The clip's samples, its channels interleaved; at least one frame.</param>
    public LoopFeed(float[] samples, int channels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        if (samples.Length < channels || samples.Length % channels != 0) throw new ArgumentException("not a whole number of frames, or none", nameof(samples));
        _samples = samples;
        _count = samples.Length;
        Channels = channels;
    }

    private LoopFeed(WaveFile file)
    {
        _file = file;
        _count = file.Samples;
        Channels = file.Channels;
    }

    /// <summary>The sound file as a loop, with its sample rate; none when it cannot be read.</summary>
    public static (LoopFeed Feed, int SampleRate)? Read(string file)
    {
        if (!File.Exists(file)) return null;
        if (WaveFile.Open(file) is { } wave) return (new LoopFeed(wave), wave.SampleRate);
        return Decoded(file);
    }

    /// <summary>The file decoded whole by the window library into memory; none when it cannot be.</summary>
    public static (LoopFeed Feed, int SampleRate)? Decoded(string file)
    {
        var wave = Raylib.LoadWave(file);
        if (!Raylib.IsWaveValid(wave)) return null;
        try
        {
            // the struct's first field counts frames
            int channels = (int)wave.Channels, count = (int)wave.SampleCount * channels;
            if (count <= 0) return null;
            var samples = new float[count];
            float* read = Raylib.LoadWaveSamples(wave);
            try { new ReadOnlySpan<float>(read, count).CopyTo(samples); }
            finally { Raylib.UnloadWaveSamples(read); }
            return (new LoopFeed(samples, channels), (int)wave.SampleRate);
        }
        finally { Raylib.UnloadWave(wave); }
    }

    public int Channels { get; }

    /// <summary>Frames in one loop.</summary>
    public int Frames => _count / Channels;

    /// <summary>Back to the clip's first sample.</summary>
    public void Rewind() => _at = 0;

    /// <summary>Fills <paramref name="into"/> (whole frames) with the next samples, wrapping from the end to the start.</summary>
    public void Fill(Span<float> into)
    {
        while (into.Length > 0)
        {
            int n = Math.Min(into.Length, _count - _at);
            if (_samples is not null) _samples.AsSpan(_at, n).CopyTo(into);
            else _file!.Read(_at, into[..n]);
            into = into[n..];
            _at += n;
            if (_at == _count) _at = 0;
        }
    }

    public void Dispose() => _file?.Dispose();
}
