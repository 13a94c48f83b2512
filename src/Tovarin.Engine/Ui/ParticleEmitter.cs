using System.Numerics;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;

namespace Tovarin.Engine.Ui;

public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Rotation;
    public float Spin;
    public float Age;
    public float Life;
    public float Size;
}

/// <summary>
/// Bursts of sprites thrown out from the node: speed, spread, gravity, spin, fade and scale over a lifetime.
/// Particles live in world space, so they stay where they were thrown when the node moves.
/// </summary>
public sealed class ParticleEmitter : Component, IStepsEachFrame
{
    // Sized to what the emitter throws at once (a puff of ten needs no room for sixty-four), grown by doubling.
    private Particle[] _particles = [];
    private int _count;
    private float _emitCarry;
    private float _elapsed;

    public Sprite? Sprite { get; set; }
    /// <summary>Particles thrown at once when the node becomes active.</summary>
    public int Burst { get; set; } = 20;
    /// <summary>Particles per second while <see cref="Duration"/> lasts (0 = burst only).</summary>
    public float Rate { get; set; }
    /// <summary>How long the rate emission lasts; 0 or less means for as long as the node is active.</summary>
    public float Duration { get; set; }
    public float SpeedMin { get; set; } = 200;
    public float SpeedMax { get; set; } = 400;
    /// <summary>Mean direction in degrees (90 = up) and the spread around it.</summary>
    public float Direction { get; set; } = 90;
    public float Spread { get; set; } = 360;
    /// <summary>Acceleration in units per second squared, applied along y (negative falls).</summary>
    public float Gravity { get; set; } = -600;
    public float Drag { get; set; }
    public float LifeMin { get; set; } = 0.6f;
    public float LifeMax { get; set; } = 1.0f;
    public float SizeMin { get; set; } = 16;
    public float SizeMax { get; set; } = 28;
    public float StartScale { get; set; } = 1f;
    public float EndScale { get; set; } = 0.2f;
    public float SpinMin { get; set; } = -360;
    public float SpinMax { get; set; } = 360;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    /// <summary>Random offset of the birth point inside this box around the node.</summary>
    public Vector2 BirthBox { get; set; }
    /// <summary>Picks one of these tints per particle (confetti); empty uses white.</summary>
    public Color[] Tints { get; set; } = [];

    public int LiveCount => _count;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);
    private byte[] _tintIndex = [];

    public Color TintOf(int i) => Tints.Length == 0 ? Color.White : Tints[_tintIndex[i] % Tints.Length];

    protected internal override void OnEnabled()
    {
        _elapsed = 0;
        _emitCarry = 0;
        Emit(Burst);
    }

    protected internal override void OnDisabled() => _count = 0;

    public void Emit(int n)
    {
        var rnd = World.Random;
        var origin = Node.Position;
        if (_count + n > _particles.Length)
        {
            // Room for a burst and what a steady rate keeps alive at once, else twice what there was.
            int steady = Burst + (int)MathF.Ceiling(Rate * LifeMax) + 1;
            Array.Resize(ref _particles, Math.Max(_count + n, Math.Max(_particles.Length * 2, steady)));
            Array.Resize(ref _tintIndex, _particles.Length);
        }
        for (int k = 0; k < n; k++)
        {
            float angle = (Direction + rnd.Range(-Spread / 2, Spread / 2)) * MathF.PI / 180f;
            float speed = rnd.Range(SpeedMin, SpeedMax);
            var offset = new Vector2(rnd.Range(-BirthBox.X / 2, BirthBox.X / 2), rnd.Range(-BirthBox.Y / 2, BirthBox.Y / 2));
            _tintIndex[_count] = (byte)rnd.Range(0, 255);
            _particles[_count++] = new Particle
            {
                Position = origin + offset,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Rotation = rnd.Range(0f, 360f),
                Spin = rnd.Range(SpinMin, SpinMax),
                Life = Math.Max(0.01f, rnd.Range(LifeMin, LifeMax)),
                Size = rnd.Range(SizeMin, SizeMax),
            };
        }
    }

    protected internal override void OnUpdate()
    {
        float dt = World.Clock.DeltaTime;
        _elapsed += dt;
        if (Rate > 0 && (Duration <= 0 || _elapsed <= Duration))
        {
            _emitCarry += Rate * dt;
            int n = (int)_emitCarry;
            _emitCarry -= n;
            if (n > 0) Emit(n);
        }
        float drag = Math.Clamp(1 - Drag * dt, 0, 1);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[_count - 1];
                _tintIndex[i] = _tintIndex[_count - 1];
                _count--;
                i--;
                continue;
            }
            p.Velocity = new Vector2(p.Velocity.X * drag, p.Velocity.Y * drag + Gravity * dt);
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
    }

    /// <summary>Colour and size of particle <paramref name="i"/> at its age.</summary>
    public (Color Color, float Size) Look(int i)
    {
        ref var p = ref _particles[i];
        float t = p.Age / p.Life;
        var color = Color.Lerp(StartColor, EndColor, t) * TintOf(i);
        return (color, p.Size * (StartScale + (EndScale - StartScale) * t));
    }

    protected override void OnCopied(Component original, IReadOnlyDictionary<Node, Node> map)
    {
        _particles = [];
        _tintIndex = [];
        _count = 0;
    }
}
