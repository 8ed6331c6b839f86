namespace Engine.UI;

/// <summary>
/// A key prompt's label that names the gamepad's button instead of the key while the gamepad is
/// what the player last played with (<see cref="EventSystem.LastDevice"/>); the key again after
/// the keyboard or the pointer. A prompt without a button (its control is reached by moving the
/// focus) has its cap hidden meanwhile.
/// </summary>
public sealed class KeyPrompt : Component
{
    private string? _key;
    private float _capAlpha = -1;

    /// <summary>The button's name shown for a gamepad; empty when no button stands for the control.</summary>
    public string Pad { get; set; } = "";

    protected internal override void Update()
    {
        if (Node.GetComponent<Text>() is not { } text || World.Input is not EventSystem events) return;
        _key ??= text.Value;
        var shown = events.LastDevice == InputDevice.Gamepad ? Pad : _key;
        if (text.Value != shown) text.Value = shown;
        if (Node.GetComponent<Image>() is { } cap)
        {
            if (_capAlpha < 0) _capAlpha = cap.Color.A;
            var alpha = shown.Length > 0 ? _capAlpha : 0;
            if (cap.Color.A != alpha) cap.Color = cap.Color.WithAlpha(alpha);
        }
    }
}
