using System.Numerics;

namespace Kavo.Engine;

/// <summary>
/// Emits and simulates small sprites: continuous emission at <see cref="EmissionRate"/> per second and timed bursts
/// over cycles of <see cref="Duration"/> seconds (repeating when <see cref="Looping"/>). Particles are born at the
/// emitter within <see cref="SpreadAngle"/> of its up direction, fall under <see cref="GravityModifier"/> times the
/// world gravity, and change size and colour over their life. Live particles sit in a fixed array of
/// <see cref="MaxParticles"/> (no allocation while running); draw <see cref="Particles"/> through <see cref="ToWorld"/>.
/// </summary>
public class ParticleEffect : Renderer, IHasSprite
{
    /// <summary>Gravity in world units per second squared that <see cref="GravityModifier"/> scales.</summary>
    public static readonly Vector2 Gravity = new(0f, -9.81f);

    private Particle[] _pool = new Particle[100];
    private int _count;
    private SeededRandom _random;
    private int _seed;
    private bool _seeded;
    private float _cycleTime;
    private float _emitCarry;
    private int _nextBurst;
    private bool _emitting;
    private bool _created;
    private bool _replayOnEnable;
    private List<ParticleEffect>? _childEffects;

    public string SpriteId { get; set; } = string.Empty;

    public float Duration { get; set; } = 5f;

    public bool Looping { get; set; } = true;

    /// <summary>Starts playing as soon as the object is created.</summary>
    public bool PlayOnCreate { get; set; } = true;

    public FloatRange StartLifetime { get; set; } = 5f;

    public FloatRange StartSpeed { get; set; } = 5f;

    public FloatRange StartSize { get; set; } = 1f;

    public FloatRange StartRotation { get; set; } = 0f;

    /// <summary>Size at death as a multiple of the start size; the size moves linearly toward it.</summary>
    public float EndSizeMultiplier { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at death; the colour moves linearly from <see cref="StartColor"/>.</summary>
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Total angle in degrees of the cone around the emitter's up direction; 360 emits all round.</summary>
    public float SpreadAngle { get; set; } = 25f;

    /// <summary>Particles start anywhere within this radius of the emitter.</summary>
    public float EmitRadius { get; set; }

    public float GravityModifier { get; set; }

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Bursts by time within a cycle; keep them sorted by time.</summary>
    public IReadOnlyList<ParticleBurst> Bursts { get; set; } = Array.Empty<ParticleBurst>();

    /// <summary>Runs on unscaled time (effects in windows that play while the game is paused).</summary>
    public bool UseUnscaledTime { get; set; }

    public int MaxParticles
    {
        get => _pool.Length;
        set
        {
            var n = Math.Max(0, value);
            if (n == _pool.Length)
            {
                return;
            }

            Array.Resize(ref _pool, n);
            _count = Math.Min(_count, n);
        }
    }

    /// <summary>
    /// The random seed; setting it restarts the sequence, so runs with one seed repeat exactly. Unless set, the
    /// effect takes its own stream of the engine's random source (<see cref="EngineHost.Random"/>) when it is
    /// created or first emits, keyed by its place in the hierarchy, so its particles depend only on the run's seed.
    /// </summary>
    public int Seed
    {
        get
        {
            EnsureSeeded();
            return _seed;
        }
        set
        {
            _seed = value;
            _random = new SeededRandom(value);
            _seeded = true;
        }
    }

    public bool IsPlaying { get; private set; }

    public bool IsEmitting => IsPlaying && _emitting;

    /// <summary>True while playing or while any particle is still alive.</summary>
    public bool IsRunning => IsPlaying || _count > 0;

    public int ParticleCount => _count;

    /// <summary>The live particles, valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => new(_pool, 0, _count);

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _cycleTime;

    /// <summary>Child effects that <see cref="Play"/>, <see cref="Stop"/> and <see cref="Clear"/> reach with <c>withChildren</c>.</summary>
    private void ForChildren(Action<ParticleEffect> action)
    {
        // Game code stops its effects every step: no closures, boxed enumerators or fresh lists here.
        var children = Transform.Children;
        if (children.Count == 0)
        {
            return;
        }

        var effects = _childEffects ??= new List<ParticleEffect>();
        effects.Clear();
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GameObject.CollectInChildren(effects, includeInactive: true);
        }

        foreach (var p in effects)
        {
            action(p);
        }

        effects.Clear();
    }

    /// <summary>Starts emitting from the start of a cycle; playing an effect that already plays does nothing.</summary>
    public void Play(bool withChildren = true)
    {
        if (!IsPlaying)
        {
            IsPlaying = true;
            _emitting = true;
            _cycleTime = 0f;
            _emitCarry = 0f;
            _nextBurst = 0;
            EmitDueBursts();
        }

        if (withChildren)
        {
            ForChildren(static p => p.Play(false));
        }
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/> is set.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        IsPlaying = false;
        _emitting = false;
        if (clear)
        {
            _count = 0;
        }

        if (withChildren)
        {
            ForChildren(clear ? static p => p.Stop(false, clear: true) : static p => p.Stop(false));
        }
    }

    /// <summary>Removes every live particle; emission carries on if playing.</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren)
        {
            ForChildren(static p => p.Clear(false));
        }
    }

    /// <summary>Emits particles now, whether playing or not; beyond <see cref="MaxParticles"/> none are born.</summary>
    public void Emit(int count)
    {
        EnsureSeeded();
        for (var i = 0; i < count && _count < _pool.Length; i++)
        {
            Spawn();
        }
    }

    /// <summary>Converts a particle position to world space.</summary>
    public Vector2 ToWorld(Vector2 position) =>
        SimulationSpace == SimulationSpace.World ? position : Transform.TransformPoint(position);

    public override WorldBounds Bounds
    {
        get
        {
            var origin = Transform.Position;
            var b = new WorldBounds(origin, origin);
            for (var i = 0; i < _count; i++)
            {
                var p = ToWorld(_pool[i].Position);
                var h = new Vector2(_pool[i].Size * 0.5f);
                b = b.Encapsulate(p - h).Encapsulate(p + h);
            }

            return b;
        }
    }

    protected override void OnCreate()
    {
        // Seeded at creation, when the object's tree is complete, so the stream's key is its final path.
        EnsureSeeded();
        _created = true;
        if (PlayOnCreate)
        {
            Play(withChildren: false);
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // A hidden effect starts over when shown again, as if it had never played.
        if (_created)
        {
            Stop(withChildren: false, clear: true);
            if (PlayOnCreate)
            {
                _replayOnEnable = true;
            }
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_replayOnEnable)
        {
            _replayOnEnable = false;
            Play(withChildren: false);
        }
    }

    internal void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return;
        }

        Age(deltaTime);
        if (IsPlaying)
        {
            Advance(deltaTime);
        }
    }

    private void Age(float dt)
    {
        var gravity = Gravity * GravityModifier;
        if (SimulationSpace == SimulationSpace.Local)
        {
            // Local particles turn with the emitter, so world gravity is turned back into its frame.
            gravity = MathUtil.Rotate(gravity, -Transform.Rotation);
        }

        var i = 0;
        while (i < _count)
        {
            ref var p = ref _pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap-remove keeps the live particles packed at the front.
                _pool[i] = _pool[--_count];
                continue;
            }

            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            var t = p.NormalizedAge;
            p.Size = p.StartSize * MathUtil.Lerp(1f, EndSizeMultiplier, t);
            p.Color = Color.Lerp(StartColor, EndColor, t);
            i++;
        }
    }

    private void Advance(float dt)
    {
        var duration = MathF.Max(Duration, 1e-4f);
        var remaining = dt;
        while (remaining > 0f && IsPlaying)
        {
            var slice = MathF.Min(remaining, duration - _cycleTime);
            EmitContinuous(slice);
            _cycleTime += slice;
            remaining -= slice;
            EmitDueBursts();
            if (_cycleTime >= duration - 1e-6f)
            {
                if (Looping)
                {
                    _cycleTime = 0f;
                    _nextBurst = 0;
                    EmitDueBursts();
                }
                else
                {
                    IsPlaying = false;
                    _emitting = false;
                }
            }
        }
    }

    private void EmitContinuous(float slice)
    {
        if (EmissionRate <= 0f)
        {
            return;
        }

        _emitCarry += EmissionRate * slice * Host.Rendering.ParticleMotion;
        var whole = (int)_emitCarry;
        _emitCarry -= whole;
        Emit(whole);
    }

    private void EmitDueBursts()
    {
        var bursts = Bursts;
        while (_nextBurst < bursts.Count && bursts[_nextBurst].Time <= _cycleTime + 1e-6f)
        {
            var count = bursts[_nextBurst].Count;
            Emit(count > 0 ? Math.Max(1, (int)MathF.Round(count * Host.Rendering.ParticleMotion)) : count);
            _nextBurst++;
        }
    }

    private void EnsureSeeded()
    {
        if (!_seeded)
        {
            Seed = Host.Random.StreamSeed(HierarchyPath());
        }
    }

    /// <summary>The names from the root down to this object: the same in every run that builds the same scene.</summary>
    private string HierarchyPath()
    {
        var names = new List<string>();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            names.Add(t.GameObject.Name);
        }

        names.Reverse();
        return string.Join('/', names);
    }

    private void Spawn()
    {
        var up = SimulationSpace == SimulationSpace.World ? Transform.Up : Vector2.UnitY;
        var angle = (_random.NextFloat() - 0.5f) * SpreadAngle;
        var direction = MathUtil.Rotate(up, angle);
        var origin = SimulationSpace == SimulationSpace.World ? Transform.Position : Vector2.Zero;
        if (EmitRadius > 0f)
        {
            var a = _random.NextFloat() * 360f;
            origin += MathUtil.Rotate(new Vector2(EmitRadius * MathF.Sqrt(_random.NextFloat()), 0f), a);
        }

        var size = StartSize.Pick(ref _random);
        _pool[_count++] = new Particle
        {
            Position = origin,
            Velocity = direction * StartSpeed.Pick(ref _random) * Host.Rendering.ParticleMotion,
            Age = 0f,
            Lifetime = MathF.Max(1e-4f, StartLifetime.Pick(ref _random)),
            StartSize = size,
            Size = size,
            Rotation = StartRotation.Pick(ref _random),
            Color = StartColor,
        };
    }
}
