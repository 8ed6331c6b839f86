using Desktop.Input;
using Engine.Platform;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>
/// The gamepads' presses from their state as raylib reads it. No virtual gamepad can be made on a
/// machine without /dev/uinput (a container, CI), so the states are recorded ones, fed frame by
/// frame where raylib's are read in the window.
/// </summary>
public class PadReaderTests
{
    /// <summary>Recorded frames of pads: which are plugged in, their buttons down and left stick.</summary>
    private sealed class Recorded : IPadSource
    {
        public readonly Dictionary<int, (HashSet<GamepadButton> Down, float X, float Y)> Pads = new();

        public bool Available(int pad) => Pads.ContainsKey(pad);
        public string Name(int pad) => $"Test Pad {pad}";
        public bool Down(int pad, GamepadButton button) => Pads.TryGetValue(pad, out var p) && p.Down.Contains(button);
        public float Axis(int pad, GamepadAxis axis) => !Pads.TryGetValue(pad, out var p) ? 0 : axis switch
        {
            GamepadAxis.LeftX => p.X,
            GamepadAxis.LeftY => p.Y,
            _ => 0,
        };
    }

    [Fact]
    public void Buttons_press_once_as_they_go_down_the_stick_once_per_push_and_pads_come_and_go_in_the_log()
    {
        var pads = new Recorded();
        var reader = new PadReader();
        var log = new Log();
        var memory = new MemoryLogSink();
        log.AddSink(memory);
        var pressed = new List<string>();
        void Frame(params (int Pad, GamepadButton[] Down, float X, float Y)[] state)
        {
            pads.Pads.Clear();
            foreach (var (pad, down, x, y) in state) pads.Pads[pad] = ([.. down], x, y);
            reader.Poll(pads, pressed.Add, log);
        }
        GamepadButton[] none = [], south = [GamepadButton.RightFaceDown], both = [GamepadButton.RightFaceDown, GamepadButton.LeftFaceUp];

        Frame((0, none, 0, 0)); // plugged in
        Frame((0, south, 0, 0));
        Frame((0, south, 0, 0)); // held: no second press
        Frame((0, both, 0, 0)); // another button while the first is held
        Frame((0, none, 0.6f, 0)); // the stick past half way right
        Frame((0, none, 0.4f, 0)); // coming back, not yet near the middle
        Frame((0, none, 0.7f, 0)); // so pushing again is no new press
        Frame((0, none, 0.1f, -0.9f)); // back near the middle across, and up
        Frame((1, south, 0, 0)); // the first pulled out, a second plugged in holding south
        Frame((0, south, 0, 0)); // and back: the first's south counts anew

        Assert.Equal(["SOUTH", "DPAD_UP", "DPAD_RIGHT", "DPAD_UP", "SOUTH", "SOUTH"], pressed);
        Assert.Equal(
        [
            "gamepad 1 connected: Test Pad 0",
            "gamepad 1 disconnected", "gamepad 2 connected: Test Pad 1",
            "gamepad 1 connected: Test Pad 0", "gamepad 2 disconnected",
        ], memory.At(LogLevel.Info));
    }

    [Fact]
    public void Reading_pads_that_stay_as_they_are_allocates_nothing_a_frame()
    {
        var pads = new Recorded();
        pads.Pads[0] = ([GamepadButton.RightFaceDown], 0.6f, 0);
        var reader = new PadReader();
        var log = new Log();
        Action<string> press = _ => { };
        reader.Poll(pads, press, log); // the pad comes, its button and stick press once
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) reader.Poll(pads, press, log);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        pads.Pads.Clear();
        reader.Poll(pads, press, log);
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) reader.Poll(pads, press, log);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
