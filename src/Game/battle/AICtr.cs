namespace Game.Battle;

/// <summary>A rider with no behaviour of its own, such as the skin shop's preview; its shield timer always runs.</summary>
public class AICtr : Entity
{
}
