namespace Engine.Content;

/// <summary>A sound in the content folder; the audio backend loads its samples from <see cref="FilePath"/>.</summary>
public sealed class AudioClip
{
    public AudioClip(string path, string filePath, double lengthSeconds)
    {
        Path = path;
        FilePath = filePath;
        LengthSeconds = lengthSeconds;
    }

    public string Path { get; }
    public string FilePath { get; }
    public double LengthSeconds { get; }
}
