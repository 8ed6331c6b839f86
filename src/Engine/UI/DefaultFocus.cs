namespace Engine.UI;

/// <summary>
/// Marks the control a screen opens with the keyboard's and gamepad's focus on: the action a
/// player most likely wants there. Of several showing, the lowest <see cref="Rank"/> wins.
/// </summary>
public sealed class DefaultFocus : Component
{
    public int Rank { get; set; }
}
