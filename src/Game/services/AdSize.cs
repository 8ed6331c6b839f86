namespace Game.Services;

/// <summary>Banner sizes the display ad network offers.</summary>
public enum AdSize
{
    Banner,
    /// <summary>As wide as the screen, as high as the screen's size calls for.</summary>
    SmartBanner,
}
