namespace Engine.Physics;

/// <summary>
/// A physics body. The game only ever needs its bodies to stay where content puts them, so it
/// simulates nothing; it records whether it was put to sleep.
/// </summary>
public sealed class Rigidbody : Component
{
    public bool IsKinematic { get; set; } = true;
    public bool IsSleeping { get; private set; }

    public void Sleep() => IsSleeping = true;

    public void WakeUp() => IsSleeping = false;
}
