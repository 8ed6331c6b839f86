using Engine.Audio;
using Engine.Content;
using Engine.Physics;
using Engine.Platform;

namespace Engine;

/// <summary>
/// The scene: the node tree, every live component, game time, routines, tweens and trigger
/// contacts, run one frame at a time by <see cref="Step"/>.
/// </summary>
public sealed class World
{
    private readonly List<Component> _components = new();
    // The components whose type has a fixed step or a per-frame handler of its own, in creation
    // order: a scene of thousands of plain renderers then costs nothing per frame.
    private readonly List<Component> _fixedUpdating = new();
    private readonly List<Component> _updating = new();
    private readonly List<Component> _pendingStart = new();
    // The canvases in creation order, so the UI's layout and hit tests need not look through every component.
    private readonly List<UI.Canvas> _canvases = new();
    // The start queue as its last sweep left it: its first _startsWaiting all wait on inactive
    // nodes. Until a node is switched on or moved, they still do, so the next sweep skips them.
    private long _startsWaitAt = -1;
    private int _startsWaiting;

    /// <summary>Counts changes of any node's active flag or parent: what a live node's <see cref="Node.ActiveInHierarchy"/> depends on.</summary>
    internal long ActivationChanges;

    /// <summary>Counts the changes among those that can make an inactive node active: switching a node on, moving a node.</summary>
    internal long ActivationWakes;

    /// <summary>Counts layout groups arranging their children: a canvas walk that arranged none changed nothing it depends on.</summary>
    internal long LayoutArranges;
    // Parents with destroyed children still in their lists, swept at the frame's end.
    private readonly List<Node> _sweepParents = new();
    private bool _componentsDirty;
    // Components are numbered as they register, so the lists in creation order are sorted by
    // number: the frame's end compacts them from the oldest destroyed one on, not from the start.
    private long _nextSerial;
    private long _oldestDestroyed = long.MaxValue;

    public World(PlatformServices platform)
    {
        Platform = platform;
        Components = new ListView<Component>(_components);
        Root = new Node(this, "");
        Routines = new RoutineRunner(this);
        Tweens = new TweenRunner();
        Triggers = new TriggerSystem(this);
    }

    public PlatformServices Platform { get; }
    public Log Log => Platform.Log;
    public ResourceStore Resources => Platform.Resources;
    public Node Root { get; }
    public GameTime Time { get; } = new();
    public RoutineRunner Routines { get; }
    public TweenRunner Tweens { get; }
    public TriggerSystem Triggers { get; }
    public IAudioBackend Audio { get; set; } = NullAudioBackend.Instance;

    /// <summary>Nothing of this world is drawn (<see cref="Hosting.HostOptions.Unseen"/>): what only a picture shows need not be worked out.</summary>
    public bool Unseen { get; init; }

    internal WorkCounters Work { get; } = new();

    /// <summary>Pointer and key input for the frame, delivered after the fixed steps.</summary>
    public IFrameInput? Input { get; set; }

    /// <summary>Hears every frame's delta, input and host event, so play can be recorded; none records nothing.</summary>
    public Replays.ReplayRecorder? Recorder { get; set; }

    public bool IsQuitting { get; private set; }

    /// <summary>Every live component, in creation order.</summary>
    public ListView<Component> Components { get; }

    /// <summary>The canvases among <see cref="Components"/>, in the same order (destroyed ones until the frame's end).</summary>
    internal List<UI.Canvas> Canvases => _canvases;

    public Node CreateNode(string name, Node? parent = null) => CreateNode(name, parent, 0, 0);

    internal Node CreateNode(string name, Node? parent, int children, int components)
    {
        var node = new Node(this, name, children, components);
        node.AttachTo(parent ?? Root);
        return node;
    }

    /// <summary>The first node of the scene with this name, breadth first; none if there is none.</summary>
    public Node? Find(string name)
    {
        var queue = new Queue<Node>();
        queue.Enqueue(Root);
        while (queue.Count > 0)
        {
            var n = queue.Dequeue();
            if (n != Root && n.Name == name && !n.IsDestroyed) return n;
            foreach (var c in n.Children) queue.Enqueue(c);
        }
        return null;
    }

    /// <summary>The node at a "/"-separated path from the scene root.</summary>
    public Node? FindPath(string path) => Root.Find(path);

    /// <summary>A new copy of a template under <paramref name="parent"/> (the scene root when none).</summary>
    public Node Instantiate(NodeTemplate template, Node? parent = null) => template.Instantiate(this, parent ?? Root);

    /// <summary>A copy of a live node (its components with their settings) under <paramref name="parent"/>.</summary>
    public Node Instantiate(Node original, Node? parent = null) =>
        NodeTemplate.FromNode(original).Instantiate(this, parent ?? original.Parent ?? Root);

    /// <summary>Runs one frame: clock, fixed steps with trigger contacts, input, first-frame calls, per-frame calls, routines, tweens.</summary>
    public void Step(double realDeltaSeconds)
    {
        if (Recorder != null) realDeltaSeconds = Recorder.BeginFrame(realDeltaSeconds, Time.Phase);
        int steps = Time.BeginFrame(realDeltaSeconds);
        RunStarts();
        for (int s = 0; s < steps; s++)
        {
            Time.CountFixedStep();
            int count = _fixedUpdating.Count;
            for (int i = 0; i < count; i++)
            {
                var c = _fixedUpdating[i];
                if (c.Started && c.IsActive) Invoke(c, CallFixedUpdate);
            }
            Triggers.Resolve();
        }
        Input?.Dispatch(this);
        RunStarts();
        {
            int count = _updating.Count;
            for (int i = 0; i < count; i++)
            {
                var c = _updating[i];
                if (c.Started && c.IsActive) Invoke(c, CallUpdate);
            }
        }
        Routines.Step();
        Tweens.Step(Time.DeltaTime);
        Compact();
        Recorder?.EndFrame();
    }

    public void SendPause(bool paused)
    {
        Recorder?.Input(new Replays.InputEvent(paused ? Replays.InputKind.Pause : Replays.InputKind.Resume));
        foreach (var c in _components.ToArray())
            if (!c.IsDestroyed) Invoke(c, paused ? CallPause : CallResume);
    }

    public void SendQuit()
    {
        IsQuitting = true;
        foreach (var c in _components.ToArray())
            if (!c.IsDestroyed) Invoke(c, CallQuit);
    }

    private static readonly Action<Component> CallFixedUpdate = static c => c.FixedUpdate();
    private static readonly Action<Component> CallUpdate = static c => c.Update();
    private static readonly Action<Component> CallStart = static c => c.Start();
    private static readonly Action<Component> CallAwake = static c => c.Awake();
    private static readonly Action<Component> CallDestroy = static c => c.OnDestroy();
    private static readonly Action<Component> CallPause = static c => c.OnApplicationPause(true);
    private static readonly Action<Component> CallResume = static c => c.OnApplicationPause(false);
    private static readonly Action<Component> CallQuit = static c => c.OnApplicationQuit();

    /// <summary>Calls a handler; an exception is logged with its stack and the frame goes on.</summary>
    internal void Invoke(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name} on {(c.IsDestroyed ? "a destroyed node" : c.Node.Name)} failed: {Engine.Platform.Log.OneLine(e)}");
        }
    }

    internal void Invoke<TArg>(Component c, Action<Component, TArg> call, TArg arg)
    {
        try { call(c, arg); }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name} on {(c.IsDestroyed ? "a destroyed node" : c.Node.Name)} failed: {Engine.Platform.Log.OneLine(e)}");
        }
    }

    /// <summary>
    /// First-frame calls in creation order, also for components created by those calls. Those of
    /// inactive nodes wait, in order, at the queue's front; the rest leave it in one sweep, so
    /// starting many components in one frame costs each of them once. Waiting ones destroyed
    /// meanwhile leave at the next sweep that looks at the front.
    /// </summary>
    private void RunStarts()
    {
        // With no node switched on or moved since the last sweep, the front it left still waits as it
        // did: only the components queued since need a look (a copy made while many wait costs its own).
        int from = _startsWaitAt == ActivationWakes ? Math.Min(_startsWaiting, _pendingStart.Count) : 0;
        if (from == _pendingStart.Count) return;
        long changesBefore = ActivationWakes;
        int waiting = from;
        for (int i = from; i < _pendingStart.Count; i++)
        {
            Work.StartQueueVisits++;
            var c = _pendingStart[i];
            if (c.IsDestroyed) continue;
            if (!c.IsActive)
            {
                // one still in its place is not stored again: a store into the list checks the component's type
                if (waiting != i) _pendingStart[waiting] = c;
                waiting++;
                continue;
            }
            c.Started = true;
            if (c.HasStart) Invoke(c, CallStart);
        }
        _pendingStart.RemoveRange(waiting, _pendingStart.Count - waiting);
        // a start handler that changed some node's activity may have woken one passed over: look again next time
        (_startsWaitAt, _startsWaiting) = (changesBefore, waiting);
    }

    internal void Register(Component c)
    {
        if (c.Registered) return;
        c.Registered = true;
        c.Serial = _nextSerial++;
        _components.Add(c);
        var (fixedStep, frame, start, awake) = Handlers.Of(c.GetType());
        (c.HasStart, c.HasAwake) = (start, awake);
        if (fixedStep) _fixedUpdating.Add(c);
        if (frame) _updating.Add(c);
        // one with no handler the first frame would release (a mesh, a collider) waits for nothing:
        // the hundreds of parts of a parked model would otherwise be looked at by every sweep
        if (fixedStep || frame || start) _pendingStart.Add(c);
        else c.Started = true;
        if (c is Collider col) Triggers.Add(col);
        if (c is UI.Canvas canvas) _canvases.Add(canvas);
    }

    internal void RunAwake(Component c)
    {
        // a type without a creation handler of its own has nothing to run
        if (c.HasAwake) Invoke(c, CallAwake);
    }

    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        c.MarkDestroyed();
        _componentsDirty = true;
        if (c.Registered && c.Serial < _oldestDestroyed) _oldestDestroyed = c.Serial;
        Routines.StopAll(c);
        Invoke(c, CallDestroy);
    }

    internal void OnDeactivated(Node node) => Routines.StopUnder(node);

    internal void OnNodeDestroyed(Node node) => Tweens.DropOn(node);

    internal void SweepLater(Node parent) => _sweepParents.Add(parent);

    private static readonly Predicate<Component> IsDestroyedComponent = static c => c.IsDestroyed;

    private void Compact()
    {
        if (_sweepParents.Count > 0)
        {
            foreach (var parent in _sweepParents) parent.SweepChildren();
            _sweepParents.Clear();
        }
        if (!_componentsDirty) return;
        RemoveDestroyed(_components, _oldestDestroyed);
        RemoveDestroyed(_fixedUpdating, _oldestDestroyed);
        RemoveDestroyed(_updating, _oldestDestroyed);
        _oldestDestroyed = long.MaxValue;
        _canvases.RemoveAll(IsDestroyedComponent);
        Triggers.Compact();
        _componentsDirty = false;
    }

    /// <summary>Drops the destroyed components of a list in creation order, looking only from the first numbered <paramref name="from"/> or later.</summary>
    private static void RemoveDestroyed(List<Component> list, long from)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (list[mid].Serial < from) lo = mid + 1;
            else hi = mid;
        }
        int kept = lo;
        for (int i = lo; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsDestroyed) list[kept++] = c;
        }
        list.RemoveRange(kept, list.Count - kept);
    }

    /// <summary>Which of the two repeating handlers, and of the creation and first-frame handlers, a component type overrides, found once per type.</summary>
    private static class Handlers
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (bool FixedStep, bool Frame, bool Start, bool Awake)> s_byType = new();

        public static (bool FixedStep, bool Frame, bool Start, bool Awake) Of(Type type) =>
            s_byType.TryGetValue(type, out var h) ? h : s_byType.GetOrAdd(type, static t => (Overrides(t, nameof(Component.FixedUpdate)), Overrides(t, nameof(Component.Update)),
                Overrides(t, nameof(Component.Start)), Overrides(t, nameof(Component.Awake))));

        private static bool Overrides(Type type, string name) =>
            type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
    }
}
