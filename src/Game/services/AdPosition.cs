namespace Game.Services;

/// <summary>Where the display ad network puts a banner on the screen.</summary>
public enum AdPosition
{
    TopCenter,
    BottomCenter,
}
