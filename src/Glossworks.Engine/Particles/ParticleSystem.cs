using System.Numerics;

namespace Glossworks.Engine;

public enum ParticleShape { Sphere, Cone }
public enum ParticleSimulationSpace { Local, World }
/// <summary>What one particle looks like when drawn: a soft round dot or a flat square (confetti).</summary>
public enum ParticleLook { SoftDot, Square }

/// <summary>One live particle. Position and velocity are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float startSize;
    public Color startColor;
    public float rotation;        // degrees about the view axis
    public float angularVelocity; // degrees per second
    /// <summary>Which cell of a picture strip the particle shows (see <see cref="ParticleSystem.textureCells"/>).</summary>
    public int cell;
    /// <summary>Turn in degrees about the particle's own horizontal axis: a tumbling flake shows its face, its edge, its back.</summary>
    public float tumble;
    public float tumbleVelocity;  // degrees per second
    public readonly float normalizedAge => lifetime <= 0 ? 1f : Math.Clamp(age / lifetime, 0f, 1f);
}

/// <summary>A burst: <see cref="count"/> particles at <see cref="time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float time, int count);

/// <summary>A colour multiplier over a particle's life: keys at normalized ages 0..1, linear between.</summary>
public sealed class ParticleGradient
{
    private readonly (float t, Color c)[] _keys;
    public ParticleGradient(params (float t, Color c)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A gradient needs at least one key.", nameof(keys));
        _keys = keys.OrderBy(k => k.t).ToArray();
    }
    public Color Evaluate(float t)
    {
        if (t <= _keys[0].t) return _keys[0].c;
        for (int i = 1; i < _keys.Length; i++)
            if (t <= _keys[i].t)
            {
                var (t0, c0) = _keys[i - 1]; var (t1, c1) = _keys[i];
                return Color.Lerp(c0, c1, t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
            }
        return _keys[^1].c;
    }
    /// <summary>Full colour fading out to transparent.</summary>
    public static ParticleGradient FadeOut() => new((0f, Color.white), (0.7f, Color.white), (1f, Color.white.WithAlpha(0f)));
}

/// <summary>
/// A small CPU particle emitter: continuous emission (<see cref="rateOverTime"/> per second) and bursts,
/// random start lifetime, speed, size, colour and spin, colour and size over life, gravity and drag,
/// sphere or cone emission shape, local or world simulation space. The host draws the particles as
/// camera-facing quads. Randomness comes from the world's <see cref="GameRandom"/>.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] _particles = new Particle[64];
    private int _count;
    private float _cycleTime, _emitAccumulator;
    private int _nextBurst;
    private bool _playing, _emitting;

    // ---- main ----
    public bool playOnAwake = true;
    public bool loop = true;
    /// <summary>Length of one emission cycle in seconds.</summary>
    public float duration = 5f;
    public int maxParticles = 1000;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.World;
    /// <summary>Destroy the object once it has stopped and its last particle has died.</summary>
    public bool destroyWhenDone;

    // ---- start values (random between the value and its Max when Max is larger) ----
    public float startLifetime = 1f, startLifetimeMax;
    public float startSpeed = 2f, startSpeedMax;
    public float startSize = 0.1f, startSizeMax;
    public Color startColor = Color.white;
    /// <summary>When set, each particle takes one of these colours at random instead of <see cref="startColor"/>.</summary>
    public Color[]? startColors;
    public float startRotationMax;       // degrees, random 0..max
    public float angularVelocityMax;     // degrees per second, random ±max

    // ---- over life ----
    public ParticleGradient? colorOverLifetime;
    /// <summary>Size at the end of life as a factor of the start size (linear over life).</summary>
    public float endSizeFactor = 1f;
    /// <summary>Multiplier of the standard gravity (9.81 down along world -Y).</summary>
    public float gravityModifier;
    /// <summary>Fraction of speed lost per second.</summary>
    public float drag;

    // ---- emission and shape ----
    public float rateOverTime = 10f;
    public List<ParticleBurst> bursts = new();
    public ParticleShape shape = ParticleShape.Sphere;
    public float radius = 0.1f;
    /// <summary>Cone half-angle in degrees (the cone opens along the object's +Z).</summary>
    public float coneAngle = 25f;

    // ---- drawing ----
    public ParticleLook look = ParticleLook.SoftDot;
    /// <summary>A picture drawn for every particle instead of the <see cref="look"/> (tinted by the particle's colour).</summary>
    public Texture2D? texture;
    /// <summary>
    /// The picture is a strip of this many square cells side by side (mixed shapes); each particle shows one
    /// cell, chosen at random when it is born.
    /// </summary>
    public int textureCells = 1;
    /// <summary>Largest tumbling speed in degrees per second (random ±, at least a third of it); 0 keeps particles flat to the view.</summary>
    public float tumbleSpeedMax;
    public bool additive;

    public bool isPlaying => _playing;
    public bool isEmitting => _emitting;
    public bool IsAlive => _emitting || _count > 0;
    public int particleCount => _count;
    /// <summary>The live particles (in simulation space).</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);
    public float time => _cycleTime;

    protected override void Start()
    {
        if (playOnAwake && !_playing) Play();
    }

    public void Play()
    {
        _playing = true; _emitting = true;
        _cycleTime = 0f; _emitAccumulator = 0f; _nextBurst = 0;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) _count = 0;
        if (_count == 0) _playing = false;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="n"/> particles now (whether playing or not).</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n && _count < maxParticles; i++) Spawn();
    }

    protected override void Update() => Simulate(Time.deltaTime);

    /// <summary>Advances emission and every particle by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (_emitting) RunEmission(dt);

        var gravity = new Vector3(0, -9.81f * gravityModifier, 0);
        if (simulationSpace == ParticleSimulationSpace.Local && gravityModifier != 0f)
            gravity = transform.InverseTransformDirection(gravity);
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime) continue;
            p.velocity = (p.velocity + gravity * dt) * keep;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            p.tumble += p.tumbleVelocity * dt;
            _particles[w++] = p;
        }
        _count = w;
        if (!_emitting && _count == 0)
        {
            _playing = false;
            if (destroyWhenDone) World.Destroy(sceneObject);
        }
    }

    private void RunEmission(float dt)
    {
        float end = _cycleTime + dt;
        // bursts that fall inside this step (wrapping into the next cycle when looping)
        while (true)
        {
            float cycleEnd = MathF.Min(end, duration);
            SortBursts();
            while (_nextBurst < bursts.Count && bursts[_nextBurst].time <= cycleEnd)
            {
                if (bursts[_nextBurst].time >= 0f) Emit(bursts[_nextBurst].count);
                _nextBurst++;
            }
            if (end < duration) break;
            if (!loop)
            {
                EmitRate(duration - _cycleTime);
                _cycleTime = duration;
                _emitting = false;
                return;
            }
            EmitRate(duration - _cycleTime);
            end -= duration;
            _cycleTime = 0f;
            _nextBurst = 0;
            if (duration <= 0f) return;
        }
        EmitRate(end - _cycleTime);
        _cycleTime = end;
    }

    /// <summary>Puts the bursts in time order (once; a sorted list costs one look and no allocation per frame).</summary>
    private void SortBursts()
    {
        for (int i = 1; i < bursts.Count; i++)
        {
            if (bursts[i - 1].time <= bursts[i].time) continue;
            bursts.Sort(static (a, b) => a.time.CompareTo(b.time));
            return;
        }
    }

    private void EmitRate(float seconds)
    {
        if (rateOverTime <= 0f || seconds <= 0f) return;
        _emitAccumulator += rateOverTime * seconds;
        // a hair of tolerance so that rate × frame time landing just under a whole number still emits it
        int n = (int)(_emitAccumulator + 1e-4f);
        _emitAccumulator = MathF.Max(0f, _emitAccumulator - n);
        Emit(n);
    }

    private float Between(float a, float b) => b > a ? Random.Range(a, b) : a;

    private void Spawn()
    {
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(maxParticles, _particles.Length * 2));
        Vector3 dir, pos;
        if (shape == ParticleShape.Cone)
        {
            float half = Math.Clamp(coneAngle, 0f, 89.9f) * Mathx.Deg2Rad;
            float a = Random.Range(0f, 2f * MathF.PI);
            // uniform over the spherical cap of the cone
            float cosT = 1f - Random.value * (1f - MathF.Cos(half));
            float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
            dir = new Vector3(MathF.Cos(a) * sinT, MathF.Sin(a) * sinT, cosT);
            float r = radius * MathF.Sqrt(Random.value);
            pos = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
        }
        else
        {
            var v = Random.insideUnitSphere;
            dir = v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitY;
            pos = v * radius;
        }
        var p = new Particle
        {
            lifetime = MathF.Max(1e-3f, Between(startLifetime, startLifetimeMax)),
            startSize = Between(startSize, startSizeMax),
            startColor = startColors is { Length: > 0 } ? startColors[Random.Range(0, startColors.Length)] : startColor,
            rotation = startRotationMax > 0 ? Random.Range(0f, startRotationMax) : 0f,
            angularVelocity = angularVelocityMax > 0 ? Random.Range(-angularVelocityMax, angularVelocityMax) : 0f,
        };
        if (textureCells > 1) p.cell = Random.Range(0, textureCells);
        if (tumbleSpeedMax > 0f)
        {
            p.tumble = Random.Range(0f, 360f);
            float speed = Random.Range(tumbleSpeedMax / 3f, tumbleSpeedMax);
            p.tumbleVelocity = Random.value < 0.5f ? -speed : speed;
        }
        var vel = dir * Between(startSpeed, startSpeedMax);
        if (simulationSpace == ParticleSimulationSpace.World)
        {
            p.position = transform.TransformPoint(pos);
            p.velocity = transform.TransformDirection(vel);
        }
        else { p.position = pos; p.velocity = vel; }
        _particles[_count++] = p;
    }

    /// <summary>A particle's colour now (start colour times colour over life).</summary>
    public Color ColorOf(in Particle p) => colorOverLifetime == null ? p.startColor : p.startColor * colorOverLifetime.Evaluate(p.normalizedAge);

    public float SizeOf(in Particle p) => p.startSize * (1f + (endSizeFactor - 1f) * p.normalizedAge);

    /// <summary>
    /// How a tumbling particle shows now: the share of its height still seen (1 face on, 0 edge on) and a
    /// brightness for that turn (its face catches the light, its edge and back are darker).
    /// </summary>
    public static (float height, float light) TumbleOf(in Particle p)
    {
        if (p.tumble == 0f && p.tumbleVelocity == 0f) return (1f, 1f);
        float c = MathF.Cos(p.tumble * Mathx.Deg2Rad);
        float facing = MathF.Abs(c);
        return (MathF.Max(0.08f, facing), c >= 0f ? 0.62f + 0.38f * facing : 0.5f + 0.22f * facing);
    }

    /// <summary>The picture's horizontal texture range of a particle's cell.</summary>
    public (float u0, float u1) CellOf(in Particle p)
    {
        int n = Math.Max(1, textureCells);
        int c = Math.Clamp(p.cell, 0, n - 1);
        return (c / (float)n, (c + 1) / (float)n);
    }

    /// <summary>A particle's position in world space.</summary>
    public Vector3 WorldPositionOf(in Particle p) => simulationSpace == ParticleSimulationSpace.World ? p.position : transform.TransformPoint(p.position);
}
