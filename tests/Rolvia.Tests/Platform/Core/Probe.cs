/*
 * Records lifecycle hooks as "label.hook" strings in a list supplied by the test, so that several
 * probes sharing one list show their relative order.
 */
using Rolvia.Platform;

namespace Rolvia.Tests.Platform.Core;

/// <summary>A component that writes every hook it receives into a shared journal.</summary>
internal sealed class Probe : Component
{
    public required List<string> Journal { get; init; }
    public string Label { get; init; } = "p";
    /// <summary>
    /// Frame hooks are left out unless asked for, so lists that check only waking and teardown stay
    /// short.
    /// </summary>
    public bool LogFrames { get; init; }
    public Action<Probe>? OnAwake { get; init; }
    public Action<Probe>? OnStart { get; init; }

    private void Write(string what) => Journal.Add($"{Label}.{what}");

    /// <summary>
    /// The entry is written before the callback runs, so anything the callback adds to the journal
    /// comes after it.
    /// </summary>
    protected override void Awake() { Write("Awake"); OnAwake?.Invoke(this); }
    protected override void OnEnable() => Write("OnEnable");
    protected override void Start() { Write("Start"); OnStart?.Invoke(this); }
    protected override void Update() { if (LogFrames) Write("Update"); }
    protected override void FixedUpdate() { if (LogFrames) Write("FixedUpdate"); }
    protected override void OnDisable() => Write("OnDisable");
    protected override void OnDestroy() => Write("OnDestroy");

    public void Ping() => Write("Ping");
}
