namespace Engine.UI;

/// <summary>Which mouse button a pointer press uses; a touch is the left one.</summary>
public enum PointerButton
{
    Left,
    Right,
    Middle,
}
