namespace Engine.UI;

/// <summary>
/// Marks a control the focus never goes to by itself (an offer to watch a video): it takes the
/// focus only when the player moves there, never as a screen's first or fallback choice.
/// </summary>
public sealed class NoDefaultFocus : Component
{
}
