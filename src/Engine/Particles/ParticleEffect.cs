using System.Numerics;

namespace StackTide.Engine;

/// <summary>
/// A burst of small sprites that fly out, fade and end. The main settings follow the usual particle model: a
/// duration per cycle, looping, a start delay, and start lifetime, speed and size as constants, ranges or curves.
/// Each cycle emits <see cref="BurstCount"/> particles at its start plus <see cref="RateOverTime"/> a second.
/// Particles live in world space; the window draws them as sprites from <see cref="Particles"/>.
/// </summary>
public sealed class ParticleEffect : Renderer
{
    private const float Gravity = 9.81f;

    [NotCloned] private Particle[] _particles = [];
    [NotCloned] private int _count;
    [NotCloned] private bool _playing;
    [NotCloned] private bool _emitting;
    [NotCloned] private float _time;
    [NotCloned] private float _delay;
    [NotCloned] private int _lastCycle;
    [NotCloned] private float _rateCarry;
    [NotCloned] private uint _rng;

    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    public MinMaxValue StartDelay { get; set; } = MinMaxValue.Of(0f);
    public MinMaxValue StartLifetime { get; set; } = MinMaxValue.Of(1f);
    public MinMaxValue StartSpeed { get; set; } = MinMaxValue.Of(2f);
    public MinMaxValue StartSize { get; set; } = MinMaxValue.Of(0.2f);
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Share of the world's gravity (9.81 down) that pulls the particles.</summary>
    public float GravityModifier { get; set; }
    internal int MaxParticles { get; set; } = 200;
    public int BurstCount { get; set; } = 10;
    public float RateOverTime { get; set; }
    /// <summary>Particles start within this radius of the effect's position.</summary>
    public float ShapeRadius { get; set; }
    /// <summary>Width in degrees of the cone of directions around the effect's up (360: every direction).</summary>
    public float SpreadAngle { get; set; } = 360f;
    /// <summary>Size at the end of a particle's life as a share of its start size.</summary>
    public float EndSizeFactor { get; set; } = 1f;
    internal bool UseUnscaledTime { get; set; }
    public Sprite? Sprite { get; set; }
    /// <summary>Seed of the effect's own random draws (0: one from the object's id), so effects never disturb the game's random sequence.</summary>
    internal int Seed { get; set; }

    internal bool IsPlaying => _playing;
    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts the effect (and with <paramref name="withChildren"/> every effect below it); a playing effect carries on.</summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren)
        {
            foreach (var e in SceneObject.GetComponentsInChildren<ParticleEffect>(includeInactive: true)) e.Play(false);
            return;
        }
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _lastCycle = -1;
        _rateCarry = 0f;
        if (_rng == 0) _rng = Seed != 0 ? (uint)Seed | 1u : ((uint)InstanceId * 2654435761u) | 1u;
        _delay = Math.Max(0f, StartDelay.Sample(0f, Next01()));
    }

    /// <summary>Stops emitting; the particles out live their lives unless <paramref name="clear"/>.</summary>
    internal void Stop(bool withChildren = true, bool clear = false)
    {
        if (withChildren)
        {
            foreach (var e in SceneObject.GetComponentsInChildren<ParticleEffect>(includeInactive: true)) e.Stop(false, clear);
            return;
        }
        _emitting = false;
        if (clear) _count = 0;
        _playing = _count > 0;
    }

    /// <summary>Whether it, or with <paramref name="withChildren"/> any effect below it, still emits or shows particles.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (!withChildren) return _playing;
        foreach (var e in SceneObject.GetComponentsInChildren<ParticleEffect>(includeInactive: true))
            if (e._playing) return true;
        return false;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play(false);
    }

    protected internal override void OnFrame() => Simulate(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>Advances the effect by <paramref name="dt"/> seconds.</summary>
    internal void Simulate(float dt)
    {
        if (!_playing || dt <= 0f) return;
        StepParticles(dt);
        _time += dt;
        if (_emitting) Emit(dt);
        _playing = _emitting || _count > 0;
    }

    private void Emit(float dt)
    {
        float local = _time - _delay;
        if (local < 0f) return;
        float duration = Math.Max(1e-4f, Duration);
        if (!Looping && local >= duration)
        {
            // The last cycle still gets its burst when the whole cycle passed within one step.
            if (_lastCycle < 0) Burst(0f);
            _emitting = false;
            return;
        }
        int cycle = (int)MathF.Floor(local / duration);
        float t01 = (local - cycle * duration) / duration;
        if (cycle > _lastCycle)
        {
            _lastCycle = cycle;
            Burst(t01);
        }
        if (RateOverTime > 0f)
        {
            _rateCarry += RateOverTime * Math.Min(dt, local);
            int n = (int)_rateCarry;
            _rateCarry -= n;
            for (int i = 0; i < n; i++) Spawn(t01);
        }
    }

    private void Burst(float t01)
    {
        for (int i = 0; i < BurstCount; i++) Spawn(t01);
    }

    private void Spawn(float t01)
    {
        if (_count >= MaxParticles) return;
        if (_particles.Length <= _count) Array.Resize(ref _particles, Math.Max(8, Math.Min(MaxParticles, _particles.Length * 2)));
        float spread = Math.Clamp(SpreadAngle, 0f, 360f);
        float angle = (Transform.Angle + 90f + (Next01() - 0.5f) * spread) * Mathx.Deg2Rad;
        var dir = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
        float r = ShapeRadius * MathF.Sqrt(Next01());
        float a = Next01() * 2f * MathF.PI;
        float size = Math.Max(0f, StartSize.Sample(t01, Next01()));
        _particles[_count++] = new Particle
        {
            Position = Transform.Position + new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f),
            Velocity = dir * StartSpeed.Sample(t01, Next01()),
            Lifetime = Math.Max(1e-3f, StartLifetime.Sample(t01, Next01())),
            StartSize = size,
            Size = size,
            StartColor = StartColor,
            Color = StartColor,
        };
    }

    private void StepParticles(float dt)
    {
        var g = new Vector3(0f, -Gravity * GravityModifier, 0f);
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            float life = p.Age / p.Lifetime;
            p.Size = p.StartSize * (1f + (EndSizeFactor - 1f) * life);
            p.Color = p.StartColor.WithAlpha(p.StartColor.A * (1f - life));
            _particles[w++] = p;
        }
        _count = w;
    }

    private float Next01()
    {
        // xorshift32: small, fast and ours alone.
        uint x = _rng == 0 ? 0x9E3779B9u : _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    public override Bounds WorldBounds
    {
        get
        {
            var b = new Bounds(Transform.Position, Vector3.Zero);
            for (int i = 0; i < _count; i++)
            {
                var p = _particles[i];
                b.Encapsulate(p.Position - new Vector3(p.Size / 2f));
                b.Encapsulate(p.Position + new Vector3(p.Size / 2f));
            }
            return b;
        }
    }

    internal override void EngineAfterClone()
    {
        StartDelay = StartDelay.Clone();
        StartLifetime = StartLifetime.Clone();
        StartSpeed = StartSpeed.Clone();
        StartSize = StartSize.Clone();
    }
}
