namespace Engine.Content;

/// <summary>
/// Marks a component setting whose value is read-only data once loaded (such as animation clips),
/// so every copy made from one template may share the one converted value, as copies of a live
/// node already do.
/// </summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
public sealed class SharedSettingAttribute : Attribute
{
}
