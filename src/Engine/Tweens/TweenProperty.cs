namespace Engine;

/// <summary>What a tween animates.</summary>
public enum TweenProperty
{
    LocalX,
    LocalY,
    LocalScale,
    Alpha,
}
