namespace Engine;

/// <summary>Runs the timed routines of a world: starting, stepping and stopping them.</summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _routines = new();
    private bool _dirty;

    internal RoutineRunner(World world) => _world = world;

    public int Count => _routines.Count(r => r.IsRunning);

    internal Routine Start(Component owner, System.Collections.IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.IsActive)
        {
            routine.IsRunning = false;
            return routine;
        }
        List(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>
    /// Starts a routine over from the beginning of its body (which is reset, so it must be one that
    /// can run again, as <see cref="Delay"/>), whether it ended, was stopped or still runs: a wait
    /// repeated every few frames keeps one routine and one body instead of making new ones.
    /// </summary>
    internal Routine Restart(Routine routine)
    {
        routine.Body.Reset();
        routine.IsRunning = true;
        if (routine.Owner.IsDestroyed || !routine.Owner.IsActive)
        {
            routine.IsRunning = false;
            return routine;
        }
        if (!routine.Listed) List(routine);
        Advance(routine);
        return routine;
    }

    private void List(Routine routine)
    {
        _routines.Add(routine);
        routine.Listed = true;
        routine.Owner.RoutinesListed++;
    }

    internal void StopAll(Component owner)
    {
        // every component of a destroyed copy comes here: most never had a routine
        if (owner.RoutinesListed == 0) return;
        foreach (var r in _routines)
            if (r.Owner == owner) r.IsRunning = false;
        _dirty = true;
    }

    /// <summary>Stops the routines of every component on <paramref name="node"/> and below.</summary>
    internal void StopUnder(Node node)
    {
        foreach (var r in _routines)
            if (r.IsRunning && r.Owner.Node.IsSelfOrDescendantOf(node)) r.IsRunning = false;
        _dirty = true;
    }

    /// <summary>Steps every routine whose wait has run out; routines started during the pass wait for the next.</summary>
    internal void Step()
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) { _dirty = true; continue; }
            if (!r.Owner.IsActive) { r.IsRunning = false; _dirty = true; continue; }
            if (_world.Time.Frames < r.DueFrame || _world.Time.Ticks < r.DueTicks) continue;
            Advance(r);
        }
        if (_dirty)
        {
            int kept = 0;
            for (int i = 0; i < _routines.Count; i++)
            {
                var r = _routines[i];
                if (r.IsRunning) _routines[kept++] = r;
                else
                {
                    r.Owner.RoutinesListed--;
                    r.Listed = false;
                }
            }
            _routines.RemoveRange(kept, _routines.Count - kept);
            _dirty = false;
        }
    }

    private void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            _world.Log.Error($"routine of {r.Owner.GetType().Name} on {r.Owner.Node.Name} failed: {Engine.Platform.Log.OneLine(e)}");
            more = false;
        }
        if (!more || !r.IsRunning || r.Owner.IsDestroyed)
        {
            r.IsRunning = false;
            _dirty = true;
            return;
        }
        switch (r.Body.Current)
        {
            case WaitForSeconds w:
                r.DueTicks = _world.Time.Ticks + (long)Math.Round(w.Seconds * (double)GameTime.TicksPerSecond);
                r.DueFrame = _world.Time.Frames + 1;
                break;
            default:
                // null (or anything else): the next frame.
                r.DueTicks = 0;
                r.DueFrame = _world.Time.Frames + 1;
                break;
        }
    }
}
