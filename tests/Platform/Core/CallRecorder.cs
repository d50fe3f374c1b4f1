/*
 * Each hook appends the label, a dot and a short hook name to the journal, so a test can compare
 * the order of calls with a plain list of strings.
 */
using Varnhold.Platform.Core;

namespace Varnhold.Tests.Core;

/// <summary>A behaviour that writes every hook it receives into a shared journal.</summary>
public sealed class CallRecorder : Behaviour
{
    /// <summary>
    /// Settable so that a test can put in its own list from the AddComponent callback, before Awake
    /// writes the first entry.
    /// </summary>
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "r";

    protected internal override void Awake() => Journal.Add(Label + ".Awake");
    protected internal override void OnEnable() => Journal.Add(Label + ".OnEnable");
    protected internal override void Start() => Journal.Add(Label + ".Start");
    protected internal override void Update() => Journal.Add(Label + ".Update");
    protected internal override void FixedUpdate() => Journal.Add(Label + ".FixedUpdate");
    protected internal override void OnDisable() => Journal.Add(Label + ".OnDisable");
    protected internal override void OnDestroy() => Journal.Add(Label + ".OnDestroy");
    protected internal override void OnApplicationQuit() => Journal.Add(Label + ".Quit");
}
