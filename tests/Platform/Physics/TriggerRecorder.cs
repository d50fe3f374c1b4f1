using Varnhold.Platform.Core;
using Varnhold.Platform.Physics;

namespace Varnhold.Tests.Physics;

/// <summary>Writes "Object enter Other" / "Object exit Other" into a shared journal.</summary>
public sealed class TriggerRecorder : Behaviour
{
    public List<string> Journal { get; set; } = new();

    protected internal override void OnTriggerEnter(Collider other) => Journal.Add(Name + " enter " + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Journal.Add(Name + " exit " + other.Name);
}
