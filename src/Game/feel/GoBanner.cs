using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Feel;

/// <summary>"GO!" as the countdown ends: its child "label" pops in, holds and fades, gone after 0.6 s. A node of its own, beside the countdown's text.</summary>
public class GoBanner : Component
{
    public const float Seconds = 0.6f;

    private Node? _label;
    private Text? _text;
    private float _size;
    private float _age = -1;

    protected override void Awake()
    {
        _label = Node.Find("label");
        _text = _label?.GetComponent<Text>();
        _size = _text?.FontSize ?? 0;
        _label?.SetActive(false);
    }

    public void Show()
    {
        if (_label == null) return;
        _age = 0;
        _label.SetActive(true);
        Place();
    }

    protected override void Update()
    {
        if (_age < 0 || _label == null) return;
        _age += World.Time.DeltaTime;
        if (_age >= Seconds)
        {
            _age = -1;
            _label.SetActive(false);
            return;
        }
        Place();
    }

    private void Place()
    {
        // pops from small to a little too big, settles, then fades over its last third
        float s = _age < 0.1f ? 0.5f + 7f * _age : _age < 0.18f ? 1.2f - 2.5f * (_age - 0.1f) : 1f;
        _label!.LocalScale = new Vector3(s, s, 1);
        // a text's size is its font's: the words grow with their box
        if (_text != null) _text.FontSize = _size * s;
        if (_text != null) _text.Alpha = Math.Clamp(3 * (Seconds - _age) / Seconds, 0, 1);
    }
}
