namespace Game.UI;

/// <summary>The kind of skin a shop page sells.</summary>
public enum SkinType
{
    Person = 1,
    Animal = 2,
}
