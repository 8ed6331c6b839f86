namespace Engine.UI;

/// <summary>What the player last played with: the prompts on the controls show its keys or buttons.</summary>
public enum InputDevice
{
    Pointer,
    Keyboard,
    Gamepad,
}
