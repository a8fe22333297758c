using System.Numerics;

namespace CardRunner.Platform;

/// <summary>
/// A particle emitter simulated in the engine layer (so it runs headless): a burst at the start of each cycle plus
/// <see cref="emissionRate"/> per second, up to <see cref="maxParticles"/> alive. Particles fly from the emitter,
/// fall with <see cref="gravity"/> (a multiple of 9.81 m/s²), shrink or grow to <see cref="endSizeMultiplier"/>
/// and fade: the colour over life goes from the start colour to start colour × <see cref="endColor"/>.
/// The renderer reads <see cref="Particles"/> (world positions).
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public bool playOnAwake = true;
    public bool loop = true;
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 5f;
    public float emissionRate = 10f;
    /// <summary>Particles emitted at once at the start of each cycle.</summary>
    public int burstCount;
    public float startLifetime = 1f;
    /// <summary>Each particle's lifetime varies by up to this fraction either way.</summary>
    public float lifetimeVariance = 0.2f;
    public float startSpeed = 3f;
    public float speedVariance = 0.3f;
    public float startSize = 0.1f;
    public float sizeVariance = 0.3f;
    public float endSizeMultiplier = 1f;
    public Color startColor = Color.white;
    /// <summary>Multiplies the start colour at the end of life (white with alpha 0 fades out).</summary>
    public Color endColor = new(1f, 1f, 1f, 0f);
    /// <summary>When set, each particle's start colour is picked from these.</summary>
    public Color[]? palette;
    /// <summary>Multiplier of 9.81 m/s² downwards (negative floats up).</summary>
    public float gravity;
    /// <summary>Slowing per second (0 = none).</summary>
    public float damping;
    public ParticleShape shape = ParticleShape.Sphere;
    public float shapeRadius = 0.1f;
    public float coneAngle = 25f;
    /// <summary>Most degrees per second of spin either way.</summary>
    public float rotationSpeed;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
    public bool useUnscaledTime;
    public int maxParticles = 200;
    public ParticleLook look = ParticleLook.Circle;
    public Texture2D? texture;
    /// <summary>0 picks a seed from the object's name, so runs repeat exactly.</summary>
    public int randomSeed;

    // The systems shown in a world, in the order they were shown.
    sealed class ShownSystems : List<ParticleSystem>;

    /// <summary>The systems of a world whose objects are shown and that are enabled (what the renderer draws), without allocating.</summary>
    public static IReadOnlyList<ParticleSystem> ActiveSystems(World world) => world.State(static _ => new ShownSystems());

    Particle[] _particles = Array.Empty<Particle>();
    int _count;
    bool _playing, _emitting, _burstPending;
    float _cycleTime, _emitCarry;
    Vector3 _lastEmitterPosition;
    uint _rng;

    public bool isPlaying => _playing;
    public bool isEmitting => _emitting;
    public bool isStopped => !_playing && _count == 0;
    public int particleCount => _count;
    /// <summary>Live particles, oldest first.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);
    /// <summary>Seconds into the current cycle.</summary>
    public float time => _cycleTime;

    public bool IsAlive() => _emitting || _count > 0;

    public void Play()
    {
        EnsureCapacity();
        if (_playing && _emitting) return;
        _playing = _emitting = true;
        _cycleTime = 0f;
        _emitCarry = 0f;
        if (HasGameObject) _lastEmitterPosition = transform.position;
        // The first burst waits for the next step so that settings made right after Play or activation count.
        _burstPending = true;
    }

    /// <summary>Stops emitting; live particles finish their lives (or vanish when <paramref name="clear"/>).</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        _playing = false;
        _burstPending = false;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now (up to the cap).</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        for (int i = 0; i < count && _count < _particles.Length; i++) Spawn();
    }

    protected internal override void OnEnable()
    {
        var shown = World.State(static _ => new ShownSystems());
        if (!shown.Contains(this)) shown.Add(this);
        if (playOnAwake) { _playing = _emitting = false; Clear(); Play(); }
    }

    protected internal override void OnDisable()
    {
        if (World.TryGetState<ShownSystems>(out var shown)) shown.Remove(this);
        _playing = _emitting = _burstPending = false;
        Clear();
    }

    protected internal override void Update() => Simulate(useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    /// <summary>Advances the system by <paramref name="dt"/> seconds (Update calls it; tests may too).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        _calm = HasGameObject && GameSettings.For(World).reduceFlashing;
        EnsureCapacity();
        if (_burstPending) { _burstPending = false; EmitBurst(); }
        var pos = transform.position;
        if (simulationSpace == ParticleSimulationSpace.Local)
        {
            var moved = pos - _lastEmitterPosition;
            if (moved != Vector3.Zero) for (int i = 0; i < _count; i++) _particles[i].position += moved;
        }
        _lastEmitterPosition = pos;

        Age(dt);

        if (_emitting)
        {
            _cycleTime += dt;
            float emitUntil = dt;
            if (_cycleTime >= duration)
            {
                if (loop)
                {
                    _cycleTime -= duration > 0f ? duration * MathF.Floor(_cycleTime / duration) : _cycleTime;
                    EmitBurst();
                }
                else
                {
                    emitUntil = dt - (_cycleTime - duration);
                    _emitting = false;
                }
            }
            _emitCarry += MathF.Max(0f, emissionRate) * (_calm ? CalmShare : 1f) * MathF.Max(0f, emitUntil);
            while (_emitCarry >= 1f)
            {
                _emitCarry -= 1f;
                if (_count < _particles.Length) Spawn();
            }
        }
        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    void Age(float dt)
    {
        var g = new Vector3(0f, -9.81f * gravity, 0f);
        float keep = damping > 0f ? 1f / (1f + damping * dt) : 1f;
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime) continue;
            p.velocity = (p.velocity + g * dt) * keep;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            float u = p.age / p.lifetime;
            p.size = p.startSize * Mathf.LerpUnclamped(1f, endSizeMultiplier, u);
            p.color = p.startColor * Color.Lerp(Color.white, endColor, u);
            if (w != i) _particles[w] = p;
            w++;
        }
        _count = w;
    }

    /// <summary>With the player's "reduce flashing": this share of the particles, spinning this much slower.</summary>
    const float CalmShare = 0.25f, CalmSpin = 0.2f;
    bool _calm;

    void EmitBurst()
    {
        int count = _calm ? (int)MathF.Ceiling(burstCount * CalmShare) : burstCount;
        for (int i = 0; i < count && _count < _particles.Length; i++) Spawn();
    }

    void EnsureCapacity()
    {
        int cap = Math.Max(0, maxParticles);
        if (_particles.Length == cap) return;
        var next = new Particle[cap];
        Array.Copy(_particles, next, Math.Min(_count, cap));
        _particles = next;
        _count = Math.Min(_count, cap);
    }

    void Spawn()
    {
        if (_rng == 0) _rng = Seed();
        var t = transform;
        var up = t.up;
        Vector3 dir = shape switch
        {
            ParticleShape.Cone => ConeDirection(up, coneAngle),
            ParticleShape.Hemisphere => Hemisphere(up),
            _ => UnitSphere(),
        };
        var origin = t.position + dir * (shapeRadius * MathF.Cbrt(Next01()));
        float life = startLifetime * (1f + lifetimeVariance * NextSigned());
        float size = startSize * (1f + sizeVariance * NextSigned());
        var col = palette is { Length: > 0 } ? palette[(int)(Next01() * palette.Length) % palette.Length] : startColor;
        _particles[_count++] = new Particle
        {
            position = origin,
            velocity = dir * (startSpeed * (1f + speedVariance * NextSigned())),
            startSize = size,
            size = size,
            startColor = col,
            color = col,
            rotation = Next01() * 360f,
            angularVelocity = rotationSpeed * (_calm ? CalmSpin : 1f) * NextSigned(),
            lifetime = MathF.Max(0.01f, life),
        };
    }

    uint Seed()
    {
        if (randomSeed != 0) return (uint)randomSeed;
        // Stable across runs (string.GetHashCode is not), and never 0.
        uint h = Fnv1a.Hash32(gameObject.name);
        return h == 0 ? 1u : h;
    }

    // xorshift32: the game's own random draws stay untouched by effects.
    float Next01()
    {
        uint x = _rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    float NextSigned() => Next01() * 2f - 1f;

    Vector3 UnitSphere()
    {
        float z = NextSigned();
        float a = Next01() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    Vector3 Hemisphere(Vector3 up)
    {
        var d = UnitSphere();
        return Vector3.Dot(d, up) < 0f ? d - 2f * Vector3.Dot(d, up) * up : d;
    }

    Vector3 ConeDirection(Vector3 up, float angleDeg)
    {
        float cosMax = MathF.Cos(Mathf.Clamp(angleDeg, 0f, 180f) * Mathf.Deg2Rad);
        float z = 1f - Next01() * (1f - cosMax);
        float a = Next01() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var side = MathF.Abs(up.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(up, Vector3.UnitY)) : Vector3.UnitX;
        var side2 = Vector3.Cross(up, side);
        return up * z + side * (r * MathF.Cos(a)) + side2 * (r * MathF.Sin(a));
    }

    private protected override void OnCloned()
    {
        base.OnCloned();
        _particles = Array.Empty<Particle>();
        _count = 0;
        _playing = _emitting = false;
        _rng = 0;
    }
}
