using Microsoft.Xna.Framework;

namespace Dunhallow.Engine;

/// <summary>
/// A simple particle emitter: particles leave the object's position (world space) in a cone around
/// <see cref="Direction"/> (degrees, <see cref="Spread"/> wide), fly at <see cref="StartSpeed"/>, fall with
/// <see cref="Gravity"/> and fade out over <see cref="StartLifetime"/>. <see cref="Burst"/> particles at each start,
/// <see cref="EmissionRate"/> per second for <see cref="Duration"/> seconds (again and again when
/// <see cref="Loop"/>). <see cref="StartRotation"/> (degrees) is each particle's rotation. Particles use their own
/// random numbers, so they never disturb the game's generator.
/// </summary>
public sealed class ParticleEffect : Component, IDrawable2D
{
    private readonly List<Particle> _particles = [];
    private readonly Random _random = new();
    private float _time;
    private float _emitDebt;
    private bool _playing;

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Rotation;
    }

    public Sprite? Sprite { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public float StartLifetime { get; set; } = 1f;

    public float StartSpeed { get; set; } = 1f;

    /// <summary>Size of a particle in world units.</summary>
    public float StartSize { get; set; } = 0.2f;

    public float StartRotation { get; set; }

    public float Direction { get; set; } = 90f;

    public float Spread { get; set; } = 360f;

    public Vector2 Gravity { get; set; }

    public float EmissionRate { get; set; } = 10f;

    public int Burst { get; set; }

    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; } = true;

    public bool PlayOnAwake { get; set; } = true;

    public int MaxParticles { get; set; } = 200;

    public int SortingOrder { get; set; }

    public bool IsPlaying => _playing;

    public int ParticleCount => _particles.Count;

    DrawSpace IDrawable2D.Space => DrawSpace.World;

    float IDrawable2D.Depth => Position.Z;

    public void Play()
    {
        _playing = true;
        _time = 0;
        _emitDebt = 0;
        Emit(Burst);
    }

    /// <summary>Stops emitting; living particles fade out.</summary>
    public void Stop() => _playing = false;

    public void Clear() => _particles.Clear();

    protected internal override void Awake()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnEnable() => Scene.RenderQueue.Add(this);

    protected internal override void OnDisable() => Scene.RenderQueue.Remove(this);

    protected internal override void Update()
    {
        var dt = Clock.DeltaTime;
        for (var i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= StartLifetime)
            {
                _particles.RemoveAt(i);
                continue;
            }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            _particles[i] = p;
        }
        if (!_playing)
        {
            return;
        }
        _time += dt;
        if (_time > Duration)
        {
            if (Loop)
            {
                _time -= Duration;
                Emit(Burst);
            }
            else
            {
                _playing = false;
                return;
            }
        }
        _emitDebt += EmissionRate * dt;
        var count = (int)_emitDebt;
        _emitDebt -= count;
        Emit(count);
    }

    private void Emit(int count)
    {
        var origin = new Vector2(Position.X, Position.Y);
        for (var i = 0; i < count && _particles.Count < MaxParticles; i++)
        {
            var angle = (Direction + ((float)_random.NextDouble() - 0.5f) * Spread) * (MathF.PI / 180f);
            _particles.Add(new Particle
            {
                Position = origin,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * StartSpeed,
                Rotation = StartRotation,
            });
        }
    }

    public void Draw(DrawContext context)
    {
        var sprite = Sprite ?? Sprite.White;
        var size = new Vector2(StartSize, StartSize);
        foreach (var p in _particles)
        {
            var fade = 1f - p.Age / StartLifetime;
            var color = new Color(StartColor.R, StartColor.G, StartColor.B, (byte)(StartColor.A * fade));
            var m = Affine2D.FromTrs(p.Position.X, p.Position.Y, p.Rotation, 1, 1);
            context.DrawWorldSprite(sprite, m, color, size);
        }
    }
}
