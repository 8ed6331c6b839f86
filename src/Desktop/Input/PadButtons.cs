using Raylib_cs;

namespace Desktop.Input;

/// <summary>
/// A gamepad's buttons by the names bindings and scripts use, after their place on the standard
/// layout (SOUTH is the lower face button whatever its letter), with the key each one stands for
/// outside the battle's own pad bindings and the label a prompt shows for it.
/// </summary>
public static class PadButtons
{
    /// <summary>The names in the order a pad is read: the face buttons, the d-pad, shoulders and triggers, the middle ones.</summary>
    public static readonly (string Name, GamepadButton Button, string? Key, string Label)[] All =
    [
        ("SOUTH", GamepadButton.RightFaceDown, "ENTER", "A"),
        ("EAST", GamepadButton.RightFaceRight, "ESCAPE", "B"),
        ("WEST", GamepadButton.RightFaceLeft, null, "X"),
        ("NORTH", GamepadButton.RightFaceUp, null, "Y"),
        ("DPAD_UP", GamepadButton.LeftFaceUp, "UP", "UP"),
        ("DPAD_DOWN", GamepadButton.LeftFaceDown, "DOWN", "DOWN"),
        ("DPAD_LEFT", GamepadButton.LeftFaceLeft, "LEFT", "LEFT"),
        ("DPAD_RIGHT", GamepadButton.LeftFaceRight, "RIGHT", "RIGHT"),
        ("LB", GamepadButton.LeftTrigger1, KeyRouter.BackTab, "LB"),
        ("RB", GamepadButton.RightTrigger1, KeyRouter.Tab, "RB"),
        ("LT", GamepadButton.LeftTrigger2, null, "LT"),
        ("RT", GamepadButton.RightTrigger2, null, "RT"),
        ("SELECT", GamepadButton.MiddleLeft, null, "BACK"),
        ("START", GamepadButton.MiddleRight, "ENTER", "START"),
    ];

    /// <summary>The left stick's four ways, pressed as the d-pad's.</summary>
    public const string StickUp = "DPAD_UP", StickDown = "DPAD_DOWN", StickLeft = "DPAD_LEFT", StickRight = "DPAD_RIGHT";

    /// <summary>Upper case, spaces and dashes as underscores: "dpad-up" and "DPAD_UP" are one button.</summary>
    public static string Normalize(string name) => name.Trim().Replace('-', '_').Replace(' ', '_').ToUpperInvariant();

    public static bool IsKnown(string normalized) => Array.Exists(All, b => b.Name == normalized);

    /// <summary>What a prompt shows for a button: its letter on the standard layout.</summary>
    public static string LabelOf(string normalized) => Array.Find(All, b => b.Name == normalized).Label ?? normalized;

    /// <summary>The key a button stands for where no pad binding takes it; none for a button only bindings use.</summary>
    public static string? KeyFor(string normalized) => Array.Find(All, b => b.Name == normalized).Key;
}
