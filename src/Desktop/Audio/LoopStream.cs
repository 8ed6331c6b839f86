using Raylib_cs;

namespace Desktop.Audio;

/// <summary>
/// A looping clip on a stream of its own that the game fills from the clip (see
/// <see cref="LoopFeed"/>), rather than the library's music stream, whose loop left a moment of
/// silence at the seam. Its blocks are long enough that a slow frame or two does not starve it.
/// </summary>
public sealed unsafe class LoopStream : IDisposable
{
    /// <summary>Frames in each of the stream's two blocks: about 90 ms at 44.1 kHz.</summary>
    public const int BlockFrames = 4096;

    private readonly AudioStream _stream;
    private readonly LoopFeed _feed;
    private readonly float[] _block;
    private bool _playing;

    private LoopStream(AudioStream stream, LoopFeed feed)
    {
        _stream = stream;
        _feed = feed;
        _block = new float[BlockFrames * feed.Channels];
    }

    /// <summary>The clip at <paramref name="file"/> as a loop; none when it cannot be read.</summary>
    public static LoopStream? Load(string file)
    {
        if (LoopFeed.Read(file) is not var (feed, rate)) return null;
        Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
        var stream = Raylib.LoadAudioStream((uint)rate, 32, (uint)feed.Channels);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        if (Raylib.IsAudioStreamValid(stream)) return new LoopStream(stream, feed);
        feed.Dispose();
        return null;
    }

    public bool IsPlaying => _playing && Raylib.IsAudioStreamPlaying(_stream);

    /// <summary>Plays from the clip's start.</summary>
    public void Play(float volume)
    {
        Stop();
        _feed.Rewind();
        Raylib.SetAudioStreamVolume(_stream, volume);
        Update();
        Raylib.PlayAudioStream(_stream);
        _playing = true;
    }

    public void Stop()
    {
        if (!_playing) return;
        Raylib.StopAudioStream(_stream);
        _playing = false;
    }

    public void SetVolume(float volume) => Raylib.SetAudioStreamVolume(_stream, volume);

    /// <summary>Refills the blocks the device has played; call once a frame.</summary>
    public void Update()
    {
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            _feed.Fill(_block);
            fixed (float* p = _block) Raylib.UpdateAudioStream(_stream, p, BlockFrames);
        }
    }

    public void Dispose()
    {
        Stop();
        Raylib.UnloadAudioStream(_stream);
        _feed.Dispose();
    }
}
