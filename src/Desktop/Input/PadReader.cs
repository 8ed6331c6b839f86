using Raylib_cs;

namespace Desktop.Input;

/// <summary>
/// Turns the gamepads' state, read each frame, into button presses by name: a button counts once
/// as it goes down, and the left stick pushed past half way counts as the d-pad that way, once,
/// until it comes back near the middle. Pads plugged in or pulled out are said in the log once
/// each; a pad pulled out with a button down presses nothing more.
/// </summary>
public sealed class PadReader
{
    /// <summary>How many pads are read: raylib's limit.</summary>
    public const int Pads = 4;

    /// <summary>How far the stick must go to press a way, and how near the middle it must come back to press again.</summary>
    private const float Push = 0.5f, Rest = 0.25f;

    private readonly bool[] _connected = new bool[Pads];
    private readonly HashSet<(int, string)> _down = [];

    /// <summary>Reads every pad once; <paramref name="press"/> hears each new press, pads in order, buttons in their order.</summary>
    public void Poll(IPadSource source, Action<string> press, Engine.Platform.Log log)
    {
        for (var pad = 0; pad < Pads; pad++)
        {
            var available = source.Available(pad);
            if (available != _connected[pad])
            {
                _connected[pad] = available;
                log.Info(available ? $"gamepad {pad + 1} connected: {source.Name(pad)}" : $"gamepad {pad + 1} disconnected");
                if (!available) Release(pad);
            }
            if (!available) continue;
            foreach (var (name, button, _, _) in PadButtons.All) Edge(pad, name, source.Down(pad, button), press);
            float x = source.Axis(pad, GamepadAxis.LeftX), y = source.Axis(pad, GamepadAxis.LeftY);
            Stick(pad, "STICK_LEFT", PadButtons.StickLeft, -x, press);
            Stick(pad, "STICK_RIGHT", PadButtons.StickRight, x, press);
            Stick(pad, "STICK_UP", PadButtons.StickUp, -y, press);
            Stick(pad, "STICK_DOWN", PadButtons.StickDown, y, press);
        }
    }

    /// <summary>A pad pulled out holds nothing down. Apart, as the filter's capture of the pad would otherwise be made on every poll.</summary>
    private void Release(int pad) => _down.RemoveWhere(d => d.Item1 == pad);

    private void Edge(int pad, string name, bool down, Action<string> press)
    {
        if (!down) _down.Remove((pad, name));
        else if (_down.Add((pad, name))) press(name);
    }

    /// <summary>One way of the stick, held as a button of its own: down past <see cref="Push"/>, up again under <see cref="Rest"/>.</summary>
    private void Stick(int pad, string way, string pressed, float amount, Action<string> press)
    {
        var held = _down.Contains((pad, way));
        if (held && amount < Rest) _down.Remove((pad, way));
        else if (!held && amount > Push)
        {
            _down.Add((pad, way));
            press(pressed);
        }
    }
}
