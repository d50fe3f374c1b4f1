namespace Varnhold.Platform.Services;

/// <summary>Desktop machines have no haptics: pulses are counted so that tests and reports can read them.</summary>
public sealed class HapticsRecorder
{
    private readonly List<double> _times = new();

    /// <summary>Pulses given so far.</summary>
    public int PulseCount => _times.Count;

    public IReadOnlyList<double> PulseTimes => _times;

    /// <summary>Raised on every pulse, for a desktop stand-in such as a sound.</summary>
    public event Action? Pulsed;

    /// <summary>One pulse of the success notification type.</summary>
    public void Pulse(double time = 0)
    {
        _times.Add(time);
        Pulsed?.Invoke();
    }
}
