using System.Numerics;

namespace Norvane.Engine;

/// <summary>
/// A simple particle display and emitter. While playing it emits particles from its shape (a rate per second and
/// bursts, cycle after cycle when looping) that move, fall by gravity, shrink or fade along the curves and die when
/// their life runs out; code may instead place particles itself with <see cref="SetParticles"/>. Particles are drawn
/// as camera-facing squares with <see cref="Material"/> (its colour and main texture; a soft dot without one; `_Additive`
/// 1 adds light); in local simulation space they move, turn and scale with the object (sizes by its largest scale).
/// With collisions on, moving particles are stopped (or bounced) by colliders of <see cref="CollidesWith"/> and the
/// collisions are reported.
/// </summary>
public sealed class ParticleSystem : Component
{
    private static Random s_random = new(7);

    private readonly List<Particle> _particles = new();
    private readonly Dictionary<SceneObject, List<ParticleCollisionEvent>> _collisions = new();
    private float _emitAccumulator;
    private float _lastCycleTime;
    private bool _emitting;
    private bool _paused;
    private bool _started;

    static ParticleSystem() => EngineStatics.Register(() => s_random = new Random(7));

    public bool PlayOnAwake = true;
    public bool Loop = true;

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration = 5f;

    public float StartLifetimeMin = 5f;
    public float StartLifetimeMax = 5f;
    public float StartSpeedMin = 5f;
    public float StartSpeedMax = 5f;
    public float StartSizeMin = 1f;
    public float StartSizeMax = 1f;
    public float StartRotationMin;
    public float StartRotationMax;
    public Color StartColor = Color.White;

    /// <summary>Multiplies a gravity of 9.81 units per second squared, pulling along world −y.</summary>
    public float GravityModifier;

    public ParticleSimulationSpace SimulationSpace = ParticleSimulationSpace.Local;
    public int MaxParticles = 1000;

    /// <summary>Particles emitted per second while playing.</summary>
    public float EmissionRate = 10f;

    public List<ParticleBurst> Bursts = new();

    public ParticleShape Shape = ParticleShape.Cone;

    /// <summary>Radius of the sphere, or of the cone's base.</summary>
    public float ShapeRadius = 1f;

    /// <summary>Opening half-angle of the cone in degrees; particles leave along the object's forward axis.</summary>
    public float ShapeAngle = 25f;

    public Vector3 ShapeBoxSize = Vector3.One;

    /// <summary>Factor on the size over a particle's age (0 at birth, 1 at death); null keeps the size.</summary>
    public AnimationCurve? SizeOverLifetime;

    /// <summary>Factor on the alpha over a particle's age; null keeps the alpha.</summary>
    public AnimationCurve? AlphaOverLifetime;

    public bool CollisionEnabled;
    public int CollidesWith = -1;

    /// <summary>Share of the speed kept when bouncing off a collider (0 stops the particle).</summary>
    public float Bounce;

    /// <summary>Share of the remaining life lost on each collision (1 kills the particle).</summary>
    public float LifetimeLoss;

    public bool SendCollisionMessages = true;

    public Material? Material;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a cycle that does not loop has ended
    /// and its last particle has died.</summary>
    public bool IsPlaying { get; private set; }

    public bool IsEmitting => IsPlaying && _emitting;

    public bool IsPaused => _paused;

    public bool IsStopped => !IsPlaying && !_paused && _particles.Count == 0;

    /// <summary>True while the system emits or has live particles (the effect is alive).</summary>
    public bool IsRunning => IsEmitting || _particles.Count > 0;

    /// <summary>Seconds since the system started playing.</summary>
    public float Time { get; private set; }

    public int ParticleCount => _particles.Count;

    /// <summary>The live particles, for drawing (positions in <see cref="SimulationSpace"/>).</summary>
    public IReadOnlyList<Particle> Particles => _particles;

    public void Play(bool withChildren = true)
    {
        foreach (var ps in Systems(withChildren))
        {
            ps.PlaySelf();
        }
    }

    /// <summary>Stops emitting; particles alive live out their lives unless <paramref name="clear"/> is set.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        foreach (var ps in Systems(withChildren))
        {
            ps.IsPlaying = false;
            ps._emitting = false;
            ps._paused = false;
            if (clear)
            {
                ps._particles.Clear();
            }
        }
    }

    public void Pause(bool withChildren = true)
    {
        foreach (var ps in Systems(withChildren))
        {
            ps._paused = true;
        }
    }

    public void Clear(bool withChildren = true)
    {
        foreach (var ps in Systems(withChildren))
        {
            ps._particles.Clear();
        }
    }

    /// <summary>Emits <paramref name="count"/> particles now (whether playing or not).</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count && _particles.Count < MaxParticles; i++)
        {
            _particles.Add(NewParticle());
        }
    }

    /// <summary>Replaces the particles by the first <paramref name="count"/> of <paramref name="particles"/>; those
    /// whose remaining life is not above 0 are left out.</summary>
    public void SetParticles(Particle[] particles, int count)
    {
        ArgumentNullException.ThrowIfNull(particles);
        _particles.Clear();
        count = System.Math.Min(count, particles.Length);
        for (var i = 0; i < count && _particles.Count < MaxParticles; i++)
        {
            if (particles[i].RemainingLifetime > 0f)
            {
                _particles.Add(particles[i]);
            }
        }
    }

    /// <summary>Copies the live particles into <paramref name="into"/>; returns how many were copied.</summary>
    public int GetParticles(Particle[] into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var n = System.Math.Min(into.Length, _particles.Count);
        _particles.CopyTo(0, into, 0, n);
        return n;
    }

    /// <summary>Advances the system by <paramref name="seconds"/> (the engine does this every frame).</summary>
    public void Simulate(float seconds)
    {
        if (_paused || seconds <= 0f)
        {
            return;
        }

        if (IsPlaying)
        {
            Emission(seconds);
        }

        Move(seconds);
        if (IsPlaying && !_emitting && _particles.Count == 0)
        {
            IsPlaying = false;
        }
    }

    /// <summary>The collisions of the last frame with <paramref name="other"/>, appended to <paramref name="into"/>.</summary>
    public int GetCollisionEvents(SceneObject other, List<ParticleCollisionEvent> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (!_collisions.TryGetValue(other, out var list))
        {
            return 0;
        }

        into.AddRange(list);
        return list.Count;
    }

    /// <summary>A buffer size that holds every collision event of the last frame.</summary>
    public int GetSafeCollisionEventSize() => _collisions.Values.Sum(l => l.Count);

    /// <summary>A system set to play on awake starts on its first frame (so settings made right after adding it count).</summary>
    protected internal override void HandleFirstFrame()
    {
        if (PlayOnAwake && !_started)
        {
            _started = true;
            PlaySelf();
        }
    }

    protected internal override void HandleUpdate() => Simulate(Norvane.Engine.Time.DeltaTime);

    protected internal override void HandleEnabled() => ParticleRegistry.Add(this);

    protected internal override void HandleDisabled() => ParticleRegistry.Remove(this);

    private void PlaySelf()
    {
        if (_paused)
        {
            _paused = false;
            return;
        }

        if (!IsPlaying)
        {
            Time = 0f;
            _lastCycleTime = 0f;
            _emitAccumulator = 0f;
        }

        IsPlaying = true;
        _emitting = true;
        _started = true;
    }

    private IEnumerable<ParticleSystem> Systems(bool withChildren) =>
        withChildren ? SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true) : new[] { this };

    private void Emission(float dt)
    {
        if (!_emitting)
        {
            return;
        }

        var previous = Time;
        Time += dt;
        var duration = System.Math.Max(1e-3f, Duration);
        if (!Loop && Time >= duration)
        {
            EmitBursts(_lastCycleTime, duration + 1e-4f);
            EmitRate(duration - previous);
            _emitting = false;
            return;
        }

        var cycleTime = Loop ? Time % duration : Time;
        if (Loop && cycleTime < _lastCycleTime)
        {
            EmitBursts(_lastCycleTime, duration + 1e-4f);
            EmitBursts(-1f, cycleTime);
        }
        else
        {
            EmitBursts(previous <= 0f ? -1f : _lastCycleTime, cycleTime);
        }

        _lastCycleTime = cycleTime;
        EmitRate(dt);
    }

    private void EmitRate(float dt)
    {
        if (EmissionRate <= 0f || dt <= 0f)
        {
            return;
        }

        _emitAccumulator += EmissionRate * dt;
        var n = (int)_emitAccumulator;
        _emitAccumulator -= n;
        Emit(n);
    }

    private void EmitBursts(float after, float upTo)
    {
        foreach (var b in Bursts)
        {
            if (b.Time > after && b.Time <= upTo)
            {
                Emit(b.Count);
            }
        }
    }

    private Particle NewParticle()
    {
        var (position, direction) = ShapePoint();
        var speed = Range(StartSpeedMin, StartSpeedMax);
        var life = System.Math.Max(1e-3f, Range(StartLifetimeMin, StartLifetimeMax));
        var p = new Particle
        {
            Position = position,
            Velocity = direction * speed,
            StartLifetime = life,
            RemainingLifetime = life,
            Size = Range(StartSizeMin, StartSizeMax),
            Rotation = Range(StartRotationMin, StartRotationMax),
            Color = StartColor.ToColor32(),
        };
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            var m = SceneObject.LocalToWorld;
            p.Position = Vector3.Transform(p.Position, m);
            p.Velocity = Vector3.TransformNormal(p.Velocity, m);
        }

        return p;
    }

    private (Vector3 Position, Vector3 Direction) ShapePoint()
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
                {
                    var d = RandomDirection();
                    return (d * ShapeRadius * MathF.Cbrt((float)s_random.NextDouble()), d);
                }

            case ParticleShape.Box:
                {
                    var p = new Vector3(Range(-0.5f, 0.5f), Range(-0.5f, 0.5f), Range(-0.5f, 0.5f)) * ShapeBoxSize;
                    return (p, Vector3.UnitZ);
                }

            case ParticleShape.Cone:
                {
                    var a = Range(0f, MathF.Tau);
                    var r = ShapeRadius * MathF.Sqrt((float)s_random.NextDouble());
                    var spread = MathF.Tan(System.Math.Clamp(ShapeAngle, 0f, 89f) * MathX.Deg2Rad) * Range(0f, 1f);
                    var dir = Vector3.Normalize(new Vector3(MathF.Cos(a) * spread, MathF.Sin(a) * spread, 1f));
                    return (new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f), dir);
                }

            default:
                return (Vector3.Zero, RandomDirection());
        }
    }

    private void Move(float dt)
    {
        if (_particles.Count == 0)
        {
            if (_collisions.Count > 0)
            {
                _collisions.Clear();
            }

            return;
        }

        _collisions.Clear();
        var gravity = new Vector3(0f, -9.81f * GravityModifier, 0f);
        Matrix4x4? toWorld = null;
        Matrix4x4? toLocal = null;
        if (SimulationSpace == ParticleSimulationSpace.Local)
        {
            if (GravityModifier != 0f || CollisionEnabled)
            {
                toWorld = SceneObject.LocalToWorld;
                toLocal = SceneObject.WorldToLocal;
                gravity = Vector3.TransformNormal(gravity, toLocal.Value);
            }
        }

        for (var i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f)
            {
                _particles.RemoveAt(i);
                continue;
            }

            p.Velocity += gravity * dt;
            var next = p.Position + p.Velocity * dt;
            if (CollisionEnabled && p.Velocity.LengthSquared() > 0f)
            {
                Collide(ref p, ref next, toWorld, toLocal);
            }

            p.Position = next;
            _particles[i] = p;
        }

        if (_collisions.Count > 0 && SendCollisionMessages)
        {
            foreach (var other in _collisions.Keys.ToArray())
            {
                Notify(SceneObject, other);
                if (other.IsAlive)
                {
                    Notify(other, SceneObject);
                }
            }
        }
    }

    private void Collide(ref Particle p, ref Vector3 next, Matrix4x4? toWorld, Matrix4x4? toLocal)
    {
        var from = toWorld is { } w ? Vector3.Transform(p.Position, w) : p.Position;
        var to = toWorld is { } w2 ? Vector3.Transform(next, w2) : next;
        if (!Physics.Linecast(from, to, out var hit, CollidesWith, QueryTriggerInteraction.Ignore))
        {
            return;
        }

        var worldVelocity = toWorld is { } w3 ? Vector3.TransformNormal(p.Velocity, w3) : p.Velocity;
        var other = hit.Collider.SceneObject;
        if (!_collisions.TryGetValue(other, out var list))
        {
            _collisions[other] = list = new List<ParticleCollisionEvent>();
        }

        list.Add(new ParticleCollisionEvent(hit.Point, hit.Normal, worldVelocity, hit.Collider));
        var reflected = Vector3.Reflect(worldVelocity, hit.Normal) * Bounce;
        var stopAt = hit.Point + hit.Normal * 1e-4f;
        next = toLocal is { } l ? Vector3.Transform(stopAt, l) : stopAt;
        p.Velocity = toLocal is { } l2 ? Vector3.TransformNormal(reflected, l2) : reflected;
        p.RemainingLifetime -= p.RemainingLifetime * System.Math.Clamp(LifetimeLoss, 0f, 1f);
        if (p.RemainingLifetime <= 1e-6f)
        {
            p.RemainingLifetime = 1e-6f;
        }
    }

    private static void Notify(SceneObject target, SceneObject other)
    {
        foreach (var c in target.Components.ToArray())
        {
            if (c is IParticleCollisionHandler h && c.IsActiveAndEnabled)
            {
                World.Call(c, _ => h.HandleParticleCollision(other));
            }
        }
    }

    /// <summary>The size of a particle now, after <see cref="SizeOverLifetime"/>.</summary>
    public float CurrentSize(in Particle p) => SizeOverLifetime is { } c ? p.Size * c.Evaluate(Age(p)) : p.Size;

    /// <summary>The colour of a particle now, after <see cref="AlphaOverLifetime"/>.</summary>
    public Color32 CurrentColor(in Particle p)
    {
        if (AlphaOverLifetime is not { } c)
        {
            return p.Color;
        }

        var a = System.Math.Clamp(p.Color.A * c.Evaluate(Age(p)), 0f, 255f);
        return p.Color with { A = (byte)a };
    }

    private static float Age(in Particle p) => p.StartLifetime > 0f ? System.Math.Clamp(1f - p.RemainingLifetime / p.StartLifetime, 0f, 1f) : 1f;

    private static float Range(float min, float max) => min + (float)s_random.NextDouble() * (max - min);

    private static Vector3 RandomDirection()
    {
        var z = Range(-1f, 1f);
        var a = Range(0f, MathF.Tau);
        var r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
