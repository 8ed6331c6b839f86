namespace Engine.Content;

/// <summary>Bad content: the message says what is wrong, the reader adds which file.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message) : base(message) { }
}
