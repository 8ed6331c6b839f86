using System.Numerics;
using Engine;
using Game.UI;

namespace Game.Feel;

/// <summary>
/// Shakes the battle view: it sits on a node of its own between the lens and the camera, so the
/// camera node the battle slides keeps its place and only this node's offset trembles. A kick
/// lasts a fraction of a second and dies away; the strongest kick of the moment wins. With the
/// shake setting off it never moves. The tremble is a fixed mix of waves on game time, the same
/// on every run.
/// </summary>
public class CameraShake : Component
{
    private float _amplitude;
    private float _duration;
    private float _left;
    private float _phase;

    /// <summary>Shakes by up to <paramref name="amplitude"/> world units for <paramref name="seconds"/>.</summary>
    public void Kick(float amplitude, float seconds)
    {
        if (!UI_Main.isshake || seconds <= 0) return;
        float now = _left > 0 ? _amplitude * _left / _duration : 0;
        if (amplitude < now) return;
        _amplitude = amplitude;
        _duration = seconds;
        _left = seconds;
    }

    /// <summary>Stops any kick and puts the view back in place.</summary>
    public void Clear()
    {
        _left = 0;
        _phase = 0;
        Node.LocalPosition = Vector3.Zero;
    }

    protected override void Update()
    {
        if (_left <= 0) return;
        float dt = World.Time.DeltaTime;
        _left -= dt;
        _phase += dt;
        if (_left <= 0 || !UI_Main.isshake)
        {
            _left = 0;
            Node.LocalPosition = Vector3.Zero;
            return;
        }
        float fade = _left / _duration;
        float a = _amplitude * fade * fade;
        float x = MathF.Sin(_phase * 97f) * 0.6f + MathF.Sin(_phase * 151f) * 0.4f;
        float y = MathF.Sin(_phase * 113f + 1.3f) * 0.6f + MathF.Sin(_phase * 173f + 0.4f) * 0.4f;
        Node.LocalPosition = new Vector3(x * a, y * a, 0);
    }
}
