/*
 * Gives tests a component that appends "Label.Hook" to a list for each lifecycle hook it gets, so
 * the order of calls can be asserted as plain strings.
 */
namespace Tolvane.Engine.Tests.Scene;

/// <summary>Records every hook it receives into a shared journal, with its label.</summary>
internal sealed class HookRecorder : Component
{
    /// <summary>
    /// Each recorder starts with its own list; assign one list to several recorders to see their
    /// hooks interleaved.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "";
    public Action<HookRecorder>? OnUpdate;

    private void Note(string hook) => Journal.Add($"{Label}.{hook}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
