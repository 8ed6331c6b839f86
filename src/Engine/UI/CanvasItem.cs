namespace Engine.UI;

/// <summary>
/// One node of a canvas as drawn: its rectangle in canvas units, the clip rectangle it is drawn
/// and hit within, and whether it sits on a button that is not interactable (drawn greyed, takes
/// no pointer events).
/// </summary>
public readonly record struct CanvasItem(Node Node, Rect Rect, Rect Clip, bool Disabled);
