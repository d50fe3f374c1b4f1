using System.Numerics;
using Varnhold.Platform.Core;

namespace Varnhold.Platform.Motion;

/// <summary>
/// A simple effect of many small particles: a burst at the start of each emission cycle and/or a
/// steady rate during it, each particle born on the shape, flying off at a random speed, pulled by
/// gravity, fading from the start to the end colour and size, and dying at its lifetime.
/// Particles live in world space: moving the object later does not move them. Random values come
/// from the engine's seeded generator, so a run repeats with its seed. The engine lists the system
/// in <see cref="ParticleRunner.Systems"/> while its object is active; deactivating the object
/// stops and clears it, and activating it plays it again when <see cref="PlayOnAwake"/> is set.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>Downward pull in units a second squared at a gravity modifier of 1.</summary>
    public const float GRAVITY = 9.81f;

    private const double TIME_SLACK = 1e-6;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _emitting;
    private bool _burstDue;
    private double _cycleTime;
    private int _cycleEmitted;
    private bool _registered;

    private int _burstCount = 10;
    private float _emissionRate;
    private float _duration = 1f;
    private FloatRange _startSpeed = new(2f, 4f);
    private FloatRange _lifetime = new(0.5f, 1f);
    private float _startSize = 0.2f;
    private float _endSize = 0.2f;
    private float _shapeRadius;
    private float _coneAngle = 25f;
    private Vector3 _boxSize = Vector3.One;
    private int _maxParticles = 1000;

    /// <summary>Particles born at once at the start of each emission cycle.</summary>
    public int BurstCount
    {
        get => _burstCount;
        set => _burstCount = value >= 0 ? value : throw Bad(nameof(BurstCount), value, "must be zero or more");
    }

    /// <summary>Particles born each second during the emission cycle, for continuous effects.</summary>
    public float EmissionRate
    {
        get => _emissionRate;
        set => _emissionRate = float.IsFinite(value) && value >= 0f ? value : throw Bad(nameof(EmissionRate), value, "must be zero or more a second");
    }

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = float.IsFinite(value) && value >= 0f ? value : throw Bad(nameof(Duration), value, "must be zero or more seconds");
    }

    /// <summary>True to start a new cycle (with its burst) each time one ends, until stopped.</summary>
    public bool Looping { get; set; }

    /// <summary>Start speed, drawn from this range for each particle.</summary>
    public FloatRange StartSpeed
    {
        get => _startSpeed;
        set => _startSpeed = CheckRange(nameof(StartSpeed), value, allowNegative: true);
    }

    /// <summary>Seconds each particle lives, drawn from this range.</summary>
    public FloatRange Lifetime
    {
        get => _lifetime;
        set => _lifetime = CheckRange(nameof(Lifetime), value, allowNegative: false);
    }

    /// <summary>Size at birth.</summary>
    public float StartSize
    {
        get => _startSize;
        set => _startSize = float.IsFinite(value) && value >= 0f ? value : throw Bad(nameof(StartSize), value, "must be zero or more");
    }

    /// <summary>Size at death; sizes in between are interpolated over the lifetime.</summary>
    public float EndSize
    {
        get => _endSize;
        set => _endSize = float.IsFinite(value) && value >= 0f ? value : throw Bad(nameof(EndSize), value, "must be zero or more");
    }

    /// <summary>Colour at birth.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at death (a clear end colour fades the particle out).</summary>
    public Color EndColor { get; set; } = Color.White;

    /// <summary>How strongly gravity pulls particles down (0 = not at all, 1 = like a dropped stone).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Where particles are born and which way they fly off, in the object's own axes.</summary>
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Radius of the sphere, hemisphere or the cone's base disc.</summary>
    public float ShapeRadius
    {
        get => _shapeRadius;
        set => _shapeRadius = float.IsFinite(value) && value >= 0f ? value : throw Bad(nameof(ShapeRadius), value, "must be zero or more");
    }

    /// <summary>Degrees between the cone's axis and its side.</summary>
    public float ConeAngle
    {
        get => _coneAngle;
        set => _coneAngle = float.IsFinite(value) && value >= 0f && value <= 180f ? value : throw Bad(nameof(ConeAngle), value, "must be between 0 and 180 degrees");
    }

    /// <summary>Size of the box shape.</summary>
    public Vector3 BoxSize
    {
        get => _boxSize;
        set => _boxSize = value.X >= 0f && value.Y >= 0f && value.Z >= 0f && float.IsFinite(value.X + value.Y + value.Z)
            ? value : throw new ArgumentOutOfRangeException(nameof(BoxSize), value, "The box size must be zero or more on every axis.");
    }

    /// <summary>Most particles alive at once; births beyond it are dropped.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = value >= 1 ? value : throw Bad(nameof(MaxParticles), value, "must be one or more");
    }

    /// <summary>True to play whenever the object becomes active (and when added to an active object).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>True while the system still gives birth to particles.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>True while emitting or while any particle is alive.</summary>
    public bool IsPlaying => _emitting || _count > 0;

    /// <summary>Live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>The live particles, for the renderer; valid until the next particle pass.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Starts emitting from the start of a cycle; the burst is born in this frame's particle pass, where the object then is. Does nothing while already emitting.</summary>
    public void Play()
    {
        if (_emitting) return;
        if (Looping && _duration <= 0f)
            throw new InvalidOperationException("The particle system on '" + Name + "' loops with a duration of 0 s; a looping system needs a duration of more than 0.");
        _emitting = true;
        _burstDue = true;
        _cycleTime = 0;
        _cycleEmitted = 0;
        Reserve();
    }

    /// <summary>Makes room, once, for as many particles as the settings can keep alive together, so that frames need not grow the store.</summary>
    private void Reserve()
    {
        double life = _lifetime.Max;
        double bursts = Looping ? Math.Ceiling(life / _duration) + 1 : 1;
        double most = bursts * _burstCount + Math.Ceiling(_emissionRate * life) + 1;
        int size = (int)Math.Min(_maxParticles, most);
        if (_particles.Length < size) Array.Resize(ref _particles, size);
    }

    /// <summary>Stops emitting; live particles live out their lifetimes.</summary>
    public void Stop() => _emitting = false;

    /// <summary>Removes every live particle at once (emission goes on if it was on).</summary>
    public void Clear() => _count = 0;

    internal override void HierarchyActiveChanged(bool active)
    {
        if (active)
        {
            if (!_registered)
            {
                Engine.Particles.Register(this);
                _registered = true;
                // The store is made as the system joins the scene rather than at its first play,
                // which for an effect started by play comes in the middle of it. A looping
                // system without a duration gets nothing here: its play refuses to start.
                if (!Looping || _duration > 0f) Reserve();
            }
            if (PlayOnAwake) Play();
        }
        else
        {
            Unregister();
            _emitting = false;
            _count = 0;
        }
    }

    internal override void Detached()
    {
        Unregister();
        _emitting = false;
        _count = 0;
    }

    internal override Component CloneShallow()
    {
        // The clone gets its own particles, and registers when its object wakes.
        var c = (ParticleSystem)base.CloneShallow();
        c._particles = Array.Empty<Particle>();
        c._count = 0;
        c._emitting = false;
        c._registered = false;
        return c;
    }

    private void Unregister()
    {
        if (!_registered) return;
        _registered = false;
        Engine.Particles.Unregister(this);
    }

    /// <summary>Ages and moves the live particles by <paramref name="deltaTime"/>, then gives birth to this step's new ones.</summary>
    internal void Simulate(float deltaTime, GameRandom random)
    {
        float fall = -GRAVITY * GravityModifier * deltaTime;
        int i = 0;
        while (i < _count)
        {
            ref Particle p = ref _particles[i];
            float age = p.Age + deltaTime;
            // Ages add up from float steps; a hair of slack lets a particle die on the frame its lifetime ends.
            if (age >= p.Lifetime - 1e-5f)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Age = age;
            Vector3 v = p.Velocity;
            v.Y += fall;
            p.Velocity = v;
            p.Position += v * deltaTime;
            float f = age / p.Lifetime;
            p.Size = _startSize + (_endSize - _startSize) * f;
            p.Color = Color.Lerp(StartColor, EndColor, f);
            i++;
        }

        if (_emitting) Emit(deltaTime, random);
    }

    private void Emit(float deltaTime, GameRandom random)
    {
        int births = 0;
        if (_burstDue)
        {
            births += _burstCount;
            _burstDue = false;
        }
        double end = _cycleTime + deltaTime;
        if (_emissionRate > 0f)
        {
            // Count births from the cycle's start so that rounding never loses or adds one.
            int due = (int)Math.Floor(_emissionRate * Math.Min(end, _duration) + TIME_SLACK);
            births += due - _cycleEmitted;
            _cycleEmitted = due;
        }
        Spawn(births, random);

        _cycleTime = end;
        if (!Looping && _emissionRate <= 0f)
        {
            // A burst alone is all out at once.
            _emitting = false;
        }
        else if (end >= _duration - TIME_SLACK)
        {
            if (Looping)
            {
                _cycleTime = Math.Max(0, end - _duration);
                _cycleEmitted = 0;
                _burstDue = true;
            }
            else
            {
                _emitting = false;
            }
        }
    }

    private void Spawn(int n, GameRandom random)
    {
        n = Math.Min(n, _maxParticles - _count);
        if (n <= 0) return;
        if (_particles.Length < _count + n)
        {
            int size = Math.Min(_maxParticles, Math.Max(_count + n, Math.Max(16, _particles.Length * 2)));
            Array.Resize(ref _particles, size);
        }
        Matrix4x4 toWorld = Transform.LocalToWorld;
        Quaternion turn = Transform.Rotation;
        for (int k = 0; k < n; k++)
        {
            SampleShape(random, out Vector3 local, out Vector3 direction);
            float speed = random.Range(_startSpeed.Min, _startSpeed.Max);
            float life = random.Range(_lifetime.Min, _lifetime.Max);
            _particles[_count++] = new Particle
            {
                Position = Vector3.Transform(local, toWorld),
                Velocity = Vector3.Transform(direction, turn) * speed,
                Color = StartColor,
                Size = _startSize,
                Age = 0f,
                Lifetime = life,
            };
        }
    }

    private void SampleShape(GameRandom random, out Vector3 position, out Vector3 direction)
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
            {
                Vector3 u = random.InsideUnitSphere();
                if (Shape == ParticleShape.Hemisphere) u.Y = MathF.Abs(u.Y);
                position = u * _shapeRadius;
                direction = u.LengthSquared() > 1e-8f ? Vector3.Normalize(u) : Vector3.UnitY;
                return;
            }
            case ParticleShape.Cone:
            {
                float r = _shapeRadius * MathF.Sqrt(random.Value);
                float a = 2f * MathF.PI * random.Value;
                position = new Vector3(r * MathF.Cos(a), 0f, r * MathF.Sin(a));
                // Uniform over the cap of directions within the cone angle of +y.
                float cosMax = MathF.Cos(_coneAngle * EngineMath.DEGREE_TO_RADIANT);
                float cos = 1f - random.Value * (1f - cosMax);
                float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
                float b = 2f * MathF.PI * random.Value;
                direction = new Vector3(sin * MathF.Cos(b), cos, sin * MathF.Sin(b));
                return;
            }
            case ParticleShape.Box:
                position = new Vector3((random.Value - 0.5f) * _boxSize.X, (random.Value - 0.5f) * _boxSize.Y, (random.Value - 0.5f) * _boxSize.Z);
                direction = Vector3.UnitY;
                return;
            default:
            {
                position = Vector3.Zero;
                Vector3 u = random.InsideUnitSphere();
                direction = u.LengthSquared() > 1e-8f ? Vector3.Normalize(u) : Vector3.UnitY;
                return;
            }
        }
    }

    private static FloatRange CheckRange(string name, FloatRange r, bool allowNegative)
    {
        if (!float.IsFinite(r.Min) || !float.IsFinite(r.Max) || r.Min > r.Max)
            throw new ArgumentOutOfRangeException(name, r, "The " + name + " range needs finite ends with Min no more than Max.");
        if (!allowNegative && r.Min < 0f)
            throw new ArgumentOutOfRangeException(name, r, "The " + name + " range must not go below zero.");
        return r;
    }

    private static ArgumentOutOfRangeException Bad(string name, object value, string rule) =>
        new(name, value, "The particle system's " + name + " " + rule + ".");
}
