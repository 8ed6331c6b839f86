using Raylib_cs;

namespace Desktop.Input;

/// <summary>The gamepads' state as the window library reads it, pad by pad, each frame.</summary>
public interface IPadSource
{
    bool Available(int pad);
    string Name(int pad);
    bool Down(int pad, GamepadButton button);

    /// <summary>A stick's axis from -1 to 1 (y down).</summary>
    float Axis(int pad, GamepadAxis axis);
}
