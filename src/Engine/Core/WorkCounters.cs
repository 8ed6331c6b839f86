namespace Engine;

/// <summary>
/// Counts of the steps the engine's bulk paths take (start queue, sibling sweeps, trigger pair
/// tests), so tests can see how the work grows with a scene without timing it.
/// </summary>
internal sealed class WorkCounters
{
    /// <summary>Entries of the start queue looked at.</summary>
    public long StartQueueVisits;

    /// <summary>Entries of child lists looked at while sweeping destroyed children out.</summary>
    public long ChildSweepVisits;

    /// <summary>Pairs of colliders whose shapes were tested for overlap.</summary>
    public long TriggerPairTests;
}
