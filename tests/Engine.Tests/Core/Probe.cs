/*
 * Turns the callbacks a component receives into "tag.event" entries in a list, so a test can
 * assert which ones came and in what order. Two optional hooks let a test act from inside an
 * update.
 */
using Engine.Physics;

namespace Engine.Tests.Core;

/// <summary>A component that writes every callback it gets into a shared journal.</summary>
public class Probe : Component
{
    /// <summary>
    /// Each probe starts with its own list. Give several probes the same one to see their order
    /// relative to each other.
    /// </summary>
    public List<string> Journal { get; set; } = new();
    public string Tag { get; set; } = "p";
    /// <summary>
    /// Runs after "update" is noted, so entries the hook itself causes come behind it.
    /// </summary>
    public Action<Probe>? OnUpdate { get; set; }
    public Action<Probe>? OnFixed { get; set; }

    private void Note(string what) => Journal.Add($"{Tag}.{what}");

    protected internal override void Awake() => Note("awake");
    protected internal override void Start() => Note("start");
    protected internal override void Update() { Note("update"); OnUpdate?.Invoke(this); }
    protected internal override void FixedUpdate() { Note("fixed"); OnFixed?.Invoke(this); }
    protected internal override void OnTriggerEnter(Collider other) => Note("trigger:" + other.Node.Name);
    protected internal override void OnApplicationPause(bool paused) => Note(paused ? "pause" : "resume");
    protected internal override void OnApplicationQuit() => Note("quit");
    protected internal override void OnDestroy() => Note("destroy");
}
