/*
 * Hands the registry one factory per UI component type, each a static lambda that captures nothing
 * and builds a new instance on every call, so two nodes made through the same entry do not share
 * one component's state.
 */
using Engine.Content;

namespace Engine.UI;

/// <summary>The UI component types that content may name.</summary>
public static class UIComponents
{
    public static void Register(ComponentRegistry r)
    {
        r.Register(static () => new Canvas());
        r.Register(static () => new RectTransform());
        r.Register(static () => new Text());
        r.Register(static () => new Image());
        r.Register(static () => new Slider());
        r.Register(static () => new Button());
        r.Register(static () => new DefaultFocus());
        r.Register(static () => new NoDefaultFocus());
        r.Register(static () => new KeyPrompt());
        r.Register(static () => new InputField());
        r.Register(static () => new ScrollRect());
        r.Register(static () => new LayoutGroup());
    }
}
