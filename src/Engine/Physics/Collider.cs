using System.Numerics;

namespace Engine.Physics;

/// <summary>A collision shape; with <see cref="IsTrigger"/> it reports contacts without pushing anything.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }

    /// <summary>Centre of the shape in the node's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The world-space box that bounds the shape (boxes), or the sphere's centre and radius.</summary>
    internal abstract (Vector3 Min, Vector3 Max) WorldBounds();
}
