using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.Content;
using Engine.Platform;
using Game;

namespace com.audio;

/// <summary>
/// The game's music and click sound: one looping music channel on the child "BGM", one effect
/// channel on "Effect", and the two volumes kept in the settings store so they survive a restart.
/// Its state is per host (in the host's context): one of each channel per running game.
/// </summary>
public class AudioManager : Component
{
    /// <summary>What this type keeps per host, in the host's <see cref="GameContext"/>.</summary>
    internal sealed class State
    {
        public float AudioBackgroundVolumns = 1;
        public float AudioEffectVolumns = 1;
        public AudioSource? _AudioSource_BackgroundAudio;
        public AudioSource? _AudioSource_AudioEffectA;
        public readonly HashSet<string> warned = new(StringComparer.Ordinal);
    }

    private static State S => GameContext.Current.Audio;

    public static float AudioBackgroundVolumns { get => S.AudioBackgroundVolumns; set => S.AudioBackgroundVolumns = value; }
    public static float AudioEffectVolumns { get => S.AudioEffectVolumns; set => S.AudioEffectVolumns = value; }
    public static AudioSource? _AudioSource_BackgroundAudio { get => S._AudioSource_BackgroundAudio; set => S._AudioSource_BackgroundAudio = value; }
    public static AudioSource? _AudioSource_AudioEffectA { get => S._AudioSource_AudioEffectA; set => S._AudioSource_AudioEffectA = value; }

    private const string BackgroundKey = "AudioBackgroundVolumns";
    private const string EffectKey = "AudioEffectVolumns";

    // Stored texts already reported as unreadable, so a bad value is warned about once.

    protected override void Awake()
    {
        if (Node.GetComponent<AudioListener>() == null) Node.AddComponent(new AudioListener());
        _AudioSource_BackgroundAudio = SourceOn("BGM");
        _AudioSource_AudioEffectA = SourceOn("Effect");

        if (StoredVolume(BackgroundKey) is float bgm)
        {
            AudioBackgroundVolumns = bgm;
            if (_AudioSource_BackgroundAudio != null) _AudioSource_BackgroundAudio.Volume = bgm;
        }
        if (StoredVolume(EffectKey) is float eff)
        {
            AudioEffectVolumns = eff;
            if (_AudioSource_AudioEffectA != null) _AudioSource_AudioEffectA.Volume = eff;
        }
        PlayBackground("BGM");
    }

    private AudioSource? SourceOn(string child)
    {
        var node = Node.Find(child);
        if (node == null) return null;
        return node.GetComponent<AudioSource>() ?? node.AddComponent(new AudioSource());
    }

    public static void PlayBackground(string? strAudioName)
    {
        if (string.IsNullOrEmpty(strAudioName))
        {
            Log?.Warning("[AudioManager/PlayBackground()] strAudioName==null !");
            return;
        }
        PlayBackground(LoadClip(strAudioName));
    }

    public static void PlayBackground(AudioClip? clip)
    {
        var channel = _AudioSource_BackgroundAudio;
        if (channel == null || channel.IsDestroyed) return;
        if (channel.Clip == clip) return;
        channel.Volume = AudioBackgroundVolumns;
        if (clip == null)
        {
            Log?.Warning("[AudioManager/PlayBackground()] audioClip==null !");
            return;
        }
        channel.Loop = true;
        channel.Clip = clip;
        channel.Play();
    }

    public static void PlayAudioEffect(string? strAudioName)
    {
        if (string.IsNullOrEmpty(strAudioName))
        {
            Log?.Warning("[AudioManager/PlayBackground()] strAudioName==null !");
            return;
        }
        var clip = LoadClip(strAudioName);
        if (clip == null)
        {
            Log?.Warning("[AudioManager/PlayAudioEffectA()] audioClip==null ! Please Check! ");
            return;
        }
        var channel = _AudioSource_AudioEffectA;
        if (channel == null || channel.IsDestroyed) return;
        channel.Clip = clip;
        channel.Play();
    }

    /// <summary>Every click type plays the one button sound.</summary>
    public static void PlayClickAudio(uint type) => PlayAudioEffect("button");

    public static void SetAudioBackgroundVolumns(float floAudioBGVolumns)
    {
        if (_AudioSource_BackgroundAudio is { IsDestroyed: false } c) c.Volume = floAudioBGVolumns;
        AudioBackgroundVolumns = floAudioBGVolumns;
        Settings?.SetString(BackgroundKey, floAudioBGVolumns.ToString(CultureInfo.InvariantCulture));
    }

    public static void SetAudioEffectVolumns(float floAudioEffectVolumns)
    {
        if (_AudioSource_AudioEffectA is { IsDestroyed: false } c) c.Volume = floAudioEffectVolumns;
        AudioEffectVolumns = floAudioEffectVolumns;
        Settings?.SetString(EffectKey, floAudioEffectVolumns.ToString(CultureInfo.InvariantCulture));
    }

    public static bool isBGMOpen()
    {
        if (StoredVolume(BackgroundKey) is not float v) return true;
        AudioBackgroundVolumns = v;
        return v > 0;
    }

    public static bool isEffOpen()
    {
        if (StoredVolume(EffectKey) is not float v) return true;
        AudioEffectVolumns = v;
        return v > 0;
    }

    /// <summary>
    /// The stored volume, or none when it was never set. A text that is no number counts as
    /// never set (sound on), with one warning, rather than silencing the game by accident.
    /// </summary>
    private static float? StoredVolume(string key)
    {
        var text = Settings?.GetString(key);
        if (string.IsNullOrEmpty(text)) return null;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)) return v;
        if (S.warned.Add(key + "=" + text))
            Log?.Warning($"[AudioManager] stored {key} \"{text}\" is not a number; sound stays on");
        return null;
    }

    private static AudioClip? LoadClip(string name) => PlatformServices.Current?.Resources.LoadAudio("Sound/" + name);

    private static Log? Log => PlatformServices.Current?.Log;

    private static Settings? Settings => PlatformServices.Current?.Settings;
}
