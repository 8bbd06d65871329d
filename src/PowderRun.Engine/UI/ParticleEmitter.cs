using System.Numerics;
using PowderRun.Engine.Rendering;

namespace PowderRun.Engine.UI;

/// <summary>
/// Emits short-lived particles from its element, in the element's own space. Particles live in a fixed pool
/// of <see cref="MaxParticles"/>; when it is full, new ones are dropped. Nothing is allocated per frame.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private Particle[] _pool = new Particle[200];
    private int _count;
    private float _emitDebt;
    private Random _random = new(1);

    public Sprite? Sprite { get; set; }

    /// <summary>Particles per second while playing.</summary>
    public float Rate { get; set; } = 20f;

    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime { get; set; } = 1f;

    /// <summary>Start speed, canvas units per second.</summary>
    public float Speed { get; set; } = 100f;

    /// <summary>The central direction of emission, degrees counter-clockwise from +x (90 is up).</summary>
    public float Direction { get; set; } = 90f;

    /// <summary>Full width of the emission cone, in degrees.</summary>
    public float Spread { get; set; } = 30f;

    /// <summary>Acceleration, canvas units per second squared (negative y pulls down).</summary>
    public Vector2 Gravity { get; set; }

    public float StartSize { get; set; } = 16f;

    public float EndSize { get; set; } = 16f;

    public Rgba StartColor { get; set; } = Rgba.White;

    public Rgba EndColor { get; set; } = Rgba.White.WithAlpha(0f);

    public bool PlayOnStart { get; set; }

    /// <summary>
    /// When true, particles are left where they were emitted on the canvas as the element moves (a trail);
    /// when false (the default) they move with the element.
    /// </summary>
    public bool WorldSpace { get; set; }

    public bool IsPlaying { get; private set; }

    public int MaxParticles
    {
        get => _pool.Length;
        set
        {
            int n = Math.Max(1, value);
            if (n == _pool.Length)
                return;
            Array.Resize(ref _pool, n);
            _count = Math.Min(_count, n);
        }
    }

    /// <summary>Particles alive now.</summary>
    public int Count => _count;

    public void Play() => IsPlaying = true;

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop()
    {
        IsPlaying = false;
        _emitDebt = 0;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="n"/> particles at once.</summary>
    public void Emit(int n)
    {
        var origin = Vector2.Zero;
        if (WorldSpace && n > 0)
        {
            var m = Element.WorldMatrix;
            origin = new Vector2(m.M31, m.M32);
        }
        for (int i = 0; i < n && _count < _pool.Length; i++)
        {
            float angle = (Direction + ((float)_random.NextDouble() - 0.5f) * Spread) * (MathF.PI / 180f);
            _pool[_count++] = new Particle
            {
                Position = origin,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * Speed,
                Age = 0,
            };
        }
    }

    protected override void Awake() => _random = new Random(Host.Services.Random.Range(0, int.MaxValue));

    protected override void Start()
    {
        if (PlayOnStart)
            Play();
    }

    protected override void Update(in FrameTime time)
    {
        float dt = time.Delta;
        float life = Math.Max(Lifetime, 0.0001f);
        var gravity = Gravity;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _pool[i];
            p.Age += dt;
            if (p.Age >= life)
            {
                _pool[i--] = _pool[--_count];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
        }
        if (IsPlaying && Rate > 0)
        {
            _emitDebt += Rate * dt;
            int n = (int)_emitDebt;
            _emitDebt -= n;
            Emit(n);
        }
    }

    internal override bool IsDrawable => true;

    internal override void Draw(IRenderer renderer, in Matrix3x2 world, float alpha)
    {
        float life = Math.Max(Lifetime, 0.0001f);
        var pivot = new Vector2(0.5f, 0.5f);
        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref _pool[i];
            float t = Math.Clamp(p.Age / life, 0f, 1f);
            float size = StartSize + (EndSize - StartSize) * t;
            var color = Rgba.Lerp(StartColor, EndColor, t);
            color = color with { A = color.A * alpha };
            if (color.A <= 0 || size <= 0)
                continue;
            var m = WorldSpace ? Matrix3x2.CreateTranslation(p.Position) : Matrix3x2.CreateTranslation(p.Position) * world;
            renderer.DrawSprite(Sprite, in m, new Vector2(size, size), pivot, color);
        }
    }

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
    }
}
