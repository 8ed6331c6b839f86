namespace Engine.UI;

/// <summary>
/// Marks a node as a control that can be switched off. While not interactable the node and
/// everything on it is drawn greyed and takes the pointer's events without passing them to any
/// handler, so it cannot be clicked; the listeners on it keep their callbacks for when it is on again.
/// </summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;
}
