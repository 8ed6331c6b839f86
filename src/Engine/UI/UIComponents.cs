using Engine.Content;

namespace Engine.UI;

/// <summary>The UI component types that content may name.</summary>
public static class UIComponents
{
    public static void Register(ComponentRegistry r)
    {
    }
}
