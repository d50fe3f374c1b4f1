using System.Numerics;
using Varnhold.Platform.Core;

namespace Varnhold.Level;

/// <summary>
/// Keeps the sea moving: light wave strips drift across the water and wrap round at the edge of
/// the band they live in, and each one rises and sinks a little on its own phase, so the open sea
/// never looks like a painted floor. Purely for the eye: nothing reads these objects.
/// </summary>
public sealed class SeaWaves : Behaviour
{
    /// <summary>Units per second the strips drift toward +x.</summary>
    public const float DRIFT_SPEED = 1.6f;

    /// <summary>How far a strip rises and sinks, in units.</summary>
    public const float BOB_HEIGHT = 0.05f;

    /// <summary>The water's own swell: how far the whole surface rises and sinks, in units.</summary>
    public const float SWELL_HEIGHT = 0.04f;

    private readonly List<Transform> _strips = new();
    private readonly List<float> _phases = new();
    private Transform? _water;
    private float _waterY;
    private float _minX, _maxX, _stripY;

    /// <summary>Sets the strips this behaviour moves, the band along x they wrap within and the water surface that swells.</summary>
    public void Setup(IEnumerable<Transform> strips, float minX, float maxX, float stripY, Transform? water)
    {
        _strips.Clear();
        _phases.Clear();
        foreach (Transform t in strips)
        {
            _strips.Add(t);
            // A fixed, uneven phase per strip: the same picture on every run.
            _phases.Add(_strips.Count * 2.399963f);
        }
        _minX = minX;
        _maxX = maxX;
        _stripY = stripY;
        _water = water;
        _waterY = water?.Position.Y ?? 0f;
    }

    protected override void Update()
    {
        float dt = Engine.Time.DeltaTime, t = (float)Engine.Time.TimeAsDouble, width = _maxX - _minX;
        for (int i = 0; i < _strips.Count; i++)
        {
            Transform s = _strips[i];
            Vector3 p = s.Position;
            float x = p.X + DRIFT_SPEED * dt;
            if (x > _maxX) x -= width;
            s.Position = new Vector3(x, _stripY + BOB_HEIGHT * MathF.Sin(t * 1.3f + _phases[i]), p.Z);
        }
        if (_water is not null)
        {
            Vector3 w = _water.Position;
            _water.Position = new Vector3(w.X, _waterY + SWELL_HEIGHT * MathF.Sin(t * 0.8f), w.Z);
        }
    }
}
