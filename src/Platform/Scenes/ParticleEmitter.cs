using System.Numerics;
using Platform.Rendering;

namespace Platform.Scenes;

/// <summary>
/// A seeded particle system: a burst when played, then a steady rate while it runs, each particle flying from the
/// object along its up axis within a cone, pulled by gravity, fading from its start colour and size to its end ones.
/// </summary>
/// <remarks>The same seed and the same frames give the same particles. Particles live in a fixed pool: no per-frame allocation.</remarks>
public sealed class ParticleEmitter : Component, IDrawable3D
{
    private Particle[] _particles = [];
    private SeededRandom _random = new(1);
    private int _rateEmitted;
    private double _playTime;

    public int Seed { get; set; } = 1;

    /// <summary>Particles made at once when played.</summary>
    public int Burst { get; set; } = 10;

    /// <summary>Particles per second while playing, after the burst.</summary>
    public float Rate { get; set; }

    /// <summary>How long the rate runs, in seconds; never stops when <see cref="Looping"/>.</summary>
    public float Duration { get; set; } = 1;

    public bool Looping { get; set; }

    public float Lifetime { get; set; } = 1;

    public float Speed { get; set; } = 2;

    /// <summary>Half-angle of the cone of directions around the up axis, in degrees.</summary>
    public float Spread { get; set; } = 30;

    /// <summary>Radius of the sphere particles start in, around the object.</summary>
    public float Radius { get; set; }

    public Vector3 Gravity { get; set; } = new(0, -4, 0);

    public float StartSize { get; set; } = 0.12f;

    public float EndSize { get; set; }

    public Rgba StartColor { get; set; } = Rgba.White;

    public Rgba EndColor { get; set; } = Rgba.White.WithAlpha(0);

    /// <summary>
    /// Colours each particle picks one of at birth (seeded), as confetti; it then fades to its own colour at
    /// <see cref="EndColor"/>'s alpha. Empty: every particle goes from <see cref="StartColor"/> to <see cref="EndColor"/>.
    /// </summary>
    public IReadOnlyList<Rgba> Palette { get; set; } = [];

    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Sphere;

    public int MaxParticles { get; set; } = 128;

    /// <summary>Plays by itself when the component starts.</summary>
    public bool PlayOnStart { get; set; }

    public bool IsPlaying { get; private set; }

    public int AliveCount { get; private set; }

    /// <summary>The live particles' world positions, in pool order.</summary>
    public IEnumerable<Vector3> Positions
    {
        get
        {
            for (var i = 0; i < _particles.Length; i++)
            {
                if (_particles[i].Alive)
                    yield return _particles[i].Position;
            }
        }
    }

    /// <summary>The live particles' colours now, in pool order.</summary>
    public IEnumerable<Rgba> Colors
    {
        get
        {
            for (var i = 0; i < _particles.Length; i++)
            {
                if (_particles[i].Alive)
                    yield return ColorOf(_particles[i]);
            }
        }
    }

    /// <summary>Starts again from the seed: clears what is flying, makes the burst and runs the rate.</summary>
    public void Play()
    {
        EnsurePool();
        Clear();
        _random = new SeededRandom(Seed);
        _rateEmitted = 0;
        _playTime = 0;
        IsPlaying = true;
        Emit(Burst);
    }

    /// <summary>Stops making particles; those flying finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear)
            Clear();
    }

    private void EnsurePool()
    {
        if (_particles.Length != Math.Max(0, MaxParticles))
            _particles = new Particle[Math.Max(0, MaxParticles)];
    }

    public void Clear()
    {
        Array.Clear(_particles);
        AliveCount = 0;
    }

    /// <summary>Makes up to <paramref name="count"/> particles now; a full pool makes fewer.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        for (var i = 0; i < _particles.Length && count > 0; i++)
        {
            if (_particles[i].Alive)
                continue;
            var position = origin + RandomInSphere() * Radius;
            var velocity = Vector3.Transform(RandomInCone(), rotation) * Speed;
            // Drawn only with a palette, so an emitter without one flies the same particles as before.
            var color = Palette.Count > 0 ? Palette[_random.Next(Palette.Count)] : StartColor;
            _particles[i] = new Particle(true, position, velocity, 0, color);
            AliveCount++;
            count--;
        }
    }

    // The pool is made as the object is built, so the first burst in the middle of a battle allocates nothing.
    protected override void Awake() => EnsurePool();

    protected override void Start()
    {
        if (PlayOnStart)
            Play();
    }

    protected override void Update(float deltaTime) => Step(deltaTime);

    /// <summary>Advances the particles by <paramref name="deltaTime"/> seconds and makes what the rate owes.</summary>
    public void Step(float deltaTime)
    {
        if (deltaTime <= 0)
            return;
        for (var i = 0; i < _particles.Length; i++)
        {
            ref var p = ref _particles[i];
            if (!p.Alive)
                continue;
            p.Age += deltaTime;
            if (p.Age >= Lifetime)
            {
                p.Alive = false;
                AliveCount--;
                continue;
            }
            p.Velocity += Gravity * deltaTime;
            p.Position += p.Velocity * deltaTime;
        }
        if (!IsPlaying)
            return;
        _playTime += deltaTime;
        // Counted from the time played, so frame rounding never loses or adds a particle.
        var runTime = Looping ? _playTime : Math.Min(_playTime, Duration);
        var due = (int)Math.Floor(Rate * runTime + 1e-6) - _rateEmitted;
        if (due > 0)
        {
            _rateEmitted += due;
            Emit(due);
        }
        if (!Looping && _playTime >= Duration && AliveCount == 0)
            IsPlaying = false;
    }

    public void Draw3D(IRenderer renderer)
    {
        var life = Math.Max(Lifetime, 1e-4f);
        for (var i = 0; i < _particles.Length; i++)
        {
            var p = _particles[i];
            if (!p.Alive)
                continue;
            var t = p.Age / life;
            var size = StartSize + (EndSize - StartSize) * t;
            if (size <= 0)
                continue;
            var color = ColorOf(p);
            if (Shape == PrimitiveShape.Sphere)
                renderer.DrawSphere(p.Position, size * 0.5f, color);
            else
                renderer.DrawCube(p.Position, Quaternion.Identity, new Vector3(size), color);
        }
    }

    private Rgba ColorOf(in Particle p)
    {
        var t = p.Age / Math.Max(Lifetime, 1e-4f);
        return Palette.Count > 0 ? Rgba.Lerp(p.Color, p.Color.WithAlpha(EndColor.A), t) : Rgba.Lerp(StartColor, EndColor, t);
    }

    private Vector3 RandomInCone()
    {
        var angle = Spread * MathF.PI / 180f * MathF.Sqrt((float)_random.NextDouble());
        var turn = (float)_random.NextDouble() * 2 * MathF.PI;
        return new Vector3(MathF.Sin(angle) * MathF.Cos(turn), MathF.Cos(angle), MathF.Sin(angle) * MathF.Sin(turn));
    }

    private Vector3 RandomInSphere()
    {
        if (Radius <= 0)
            return Vector3.Zero;
        var v = new Vector3((float)_random.NextDouble() * 2 - 1, (float)_random.NextDouble() * 2 - 1, (float)_random.NextDouble() * 2 - 1);
        return v.LengthSquared() > 1 ? Vector3.Normalize(v) : v;
    }

    private record struct Particle(bool Alive, Vector3 Position, Vector3 Velocity, float Age, Rgba Color);
}

/// <summary>A reseedable random sequence (SplitMix64): an emitter starts its seed again on every play without allocating.</summary>
internal struct SeededRandom(int seed)
{
    private ulong _state = unchecked((ulong)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL);

    public double NextDouble() => (NextBits() >> 11) * (1.0 / (1UL << 53));

    /// <summary>A whole number from 0 to <paramref name="maxExclusive"/> - 1.</summary>
    public int Next(int maxExclusive) => maxExclusive <= 0 ? 0 : (int)(NextDouble() * maxExclusive);

    private ulong NextBits()
    {
        unchecked
        {
            var z = _state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }
}
