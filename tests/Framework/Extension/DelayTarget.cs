using System.Numerics;
using Varnhold.Platform.Core;

namespace Varnhold.Tests.Extension;

/// <summary>A behaviour whose methods delayed actions call; it notes each call with its arguments.</summary>
public sealed class DelayTarget : Behaviour
{
    public List<string> Calls { get; } = new();

    public void Hit() => Calls.Add("Hit");

    public void Show(bool visible) => Calls.Add("Show " + visible);

    public void Lay(string side, Vector3 position, Quaternion rotation) =>
        Calls.Add("Lay " + side + " " + position + " " + rotation);

    public void Fail() => throw new InvalidOperationException("broken on purpose");
}
