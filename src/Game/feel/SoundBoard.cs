using com.audio;
using Engine;
using Engine.Audio;

namespace Game.Feel;

/// <summary>
/// Plays the event sounds of the sound table on voices of their own, beside the music and the
/// click channel: several at once, a new sound taking a free voice (or the one that started
/// longest ago), at the cue's level times the player's sound setting; with sound off, nothing.
/// The jingles (game over, a new best, the best passed) never overlap: a new one cuts the last.
/// </summary>
public class SoundBoard : Component
{
    public const int VoiceCount = 8;

    public static SoundBoard? instance { get => GameContext.Current.SoundBoard; set => GameContext.Current.SoundBoard = value; }

    private readonly AudioSource[] _voices = new AudioSource[VoiceCount];
    private int _next;
    // the voice of the last jingle and the clip it was given, to cut it when the next one starts
    private AudioSource? _jingle;
    private Engine.Content.AudioClip? _jingleClip;

    public SoundTable Table { get; private set; } = new();

    protected override void Awake()
    {
        instance = this;
        for (int i = 0; i < VoiceCount; i++)
        {
            var node = Node.Find("voice" + i) ?? Node.CreateChild("voice" + i);
            _voices[i] = node.GetComponent<AudioSource>() ?? node.AddComponent(new AudioSource());
        }
        Table = SoundTable.Load(World.Resources, World.Log);
    }

    /// <summary>Plays the event's cue on a voice; nothing when it has none or the sound is off.</summary>
    public void Play(FeelEvent e)
    {
        if (Table.CueFor(e) is not { } cue || AudioManager.AudioEffectVolumns <= 0 || cue.Volume <= 0) return;
        bool jingle = e is FeelEvent.GameOver or FeelEvent.NewBest or FeelEvent.BestPassed;
        if (jingle && _jingle is { IsPlaying: true } last && last.LastPlayed == _jingleClip) last.Stop();
        var voice = FreeVoice();
        voice.Clip = cue.Clip;
        voice.Volume = cue.Volume * AudioManager.AudioEffectVolumns;
        voice.Play();
        if (jingle) (_jingle, _jingleClip) = (voice, cue.Clip);
    }

    private AudioSource FreeVoice()
    {
        for (int k = 0; k < VoiceCount; k++)
        {
            var v = _voices[(_next + k) % VoiceCount];
            if (!v.IsPlaying)
            {
                _next = (_next + k + 1) % VoiceCount;
                return v;
            }
        }
        var oldest = _voices[_next];
        _next = (_next + 1) % VoiceCount;
        return oldest;
    }
}
