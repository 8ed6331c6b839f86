namespace Game.Services;

/// <summary>How a placement's video ended: whether its call to action was clicked and whether it was watched to the end.</summary>
public sealed record AdFinishedDetails(bool IsCallToActionClicked, bool IsCompletedView);
