using Engine.Content;

namespace Engine.UI;

/// <summary>The UI component types that content may name.</summary>
public static class UIComponents
{
    public static void Register(ComponentRegistry r)
    {
        r.Register<Canvas>();
        r.Register<RectTransform>();
        r.Register<Text>();
        r.Register<Image>();
        r.Register<Slider>();
        r.Register<Button>();
        r.Register<InputField>();
        r.Register<ScrollRect>();
        r.Register<LayoutGroup>();
    }
}
