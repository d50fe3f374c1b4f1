namespace Varnhold.Bench;

/// <summary>One figure per measured frame, with the statistics the report prints.</summary>
public sealed class FrameSamples
{
    private readonly List<double> _values;
    private double[]? _sorted;

    /// <summary>Room for <paramref name="capacity"/> frames made up front, so that adding allocates nothing while a run is measured.</summary>
    public FrameSamples(int capacity = 0) => _values = new List<double>(capacity);

    public int Count => _values.Count;

    public double Sum { get; private set; }

    public void Add(double value)
    {
        _values.Add(value);
        Sum += value;
        _sorted = null;
    }

    public double Mean => Count == 0 ? 0 : Sum / Count;

    public double Median => Percentile(50);

    /// <summary>The value below which <paramref name="percent"/> of the frames lie (nearest rank).</summary>
    public double Percentile(double percent)
    {
        if (Count == 0) return 0;
        _sorted ??= _values.Order().ToArray();
        int rank = (int)Math.Ceiling(percent / 100.0 * _sorted.Length);
        return _sorted[Math.Clamp(rank - 1, 0, _sorted.Length - 1)];
    }

    public double Max => Count == 0 ? 0 : Percentile(100);
}
