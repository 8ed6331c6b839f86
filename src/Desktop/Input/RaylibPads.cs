using Raylib_cs;

namespace Desktop.Input;

/// <summary>The gamepads through raylib's gamepad API, which follows the standard mapping and notices pads plugged in or out.</summary>
public sealed class RaylibPads : IPadSource
{
    public bool Available(int pad) => Raylib.IsGamepadAvailable(pad);

    public string Name(int pad) => Raylib.GetGamepadName_(pad) ?? "";

    public bool Down(int pad, GamepadButton button) => Raylib.IsGamepadButtonDown(pad, button);

    public float Axis(int pad, GamepadAxis axis) => Raylib.GetGamepadAxisMovement(pad, axis);
}
