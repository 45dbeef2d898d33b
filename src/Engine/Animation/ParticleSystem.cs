using System.Numerics;
using Engine.Core;
using Random = Engine.Core.Random;
using Engine.UI;

namespace Engine.Animation;

/// <summary>
/// A small emitter: a burst and a steady rate of round particles that move, fall and fade. The window draws them
/// in the object's space. Pre-allocated, so a running effect costs no allocation.
/// </summary>
public sealed class ParticleSystem : MonoBehaviour
{
    public struct Particle
    {
        public Vector2 position;
        public Vector2 velocity;
        public float age;
        public float lifetime;
        public float size;
        public Color color;
    }

    public float duration = 1f;
    public bool loop;
    public bool playOnAwake;
    public int burstCount = 20;
    public float ratePerSecond;
    public float startSpeedMin = 100, startSpeedMax = 300;
    public float lifetimeMin = 0.5f, lifetimeMax = 1f;
    public float sizeMin = 10, sizeMax = 20;
    public Color startColor = Color.white;
    public Color endColor = Color.white.WithAlpha(0);
    public Vector2 gravity = new(0, -600);
    /// <summary>Direction of emission in degrees and the spread around it.</summary>
    public float angle = 90, spread = 360;
    public Sprite? sprite;
    public int maxParticles = 128;
    /// <summary>When set, particles are steered toward this object and vanish on reaching it (coins flying into a counter).</summary>
    public RectTransform? attractTo;
    /// <summary>How fast a particle turns toward attractTo (per second) and the speed it homes in with.</summary>
    public float homing = 3f, homingSpeed = 2200f;
    /// <summary>Distance from attractTo at which a particle counts as arrived.</summary>
    public float arriveRadius = 40f;

    private Particle[]? particles;
    private int alive;
    private float playTime;
    private float emitDebt;

    public bool isPlaying { get; private set; }
    public int particleCount => alive;
    public ReadOnlySpan<Particle> Particles => particles == null ? ReadOnlySpan<Particle>.Empty : particles.AsSpan(0, alive);

    protected override void Awake()
    {
        particles = new Particle[maxParticles];
        if (playOnAwake) Play();
    }

    internal override void OnCloned(Component original)
    {
        particles = null;
        alive = 0;
        isPlaying = false;
    }

    public void Play()
    {
        particles ??= new Particle[maxParticles];
        isPlaying = true;
        playTime = 0;
        emitDebt = 0;
        for (var i = 0; i < burstCount; i++) Emit();
    }

    public void Stop(bool clear = false)
    {
        isPlaying = false;
        if (clear) alive = 0;
    }

    public void Clear() => alive = 0;

    private void GetWorldScale(out Vector2 scale)
    {
        transform.GetWorld(out _, out scale, out _);
        if (scale.X == 0) scale.X = 1;
        if (scale.Y == 0) scale.Y = 1;
    }

    private void Emit()
    {
        if (particles == null || alive >= particles.Length) return;
        var a = (angle + (Random.value - 0.5f) * spread) * Mathf.Deg2Rad;
        var speed = Random.Range(startSpeedMin, startSpeedMax);
        particles[alive++] = new Particle
        {
            position = Vector2.Zero,
            velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed,
            lifetime = Random.Range(lifetimeMin, lifetimeMax),
            size = Random.Range(sizeMin, sizeMax),
            color = startColor,
        };
    }

    protected override void Update()
    {
        if (particles == null) return;
        var dt = Time.deltaTime;
        if (isPlaying)
        {
            playTime += dt;
            if (ratePerSecond > 0)
            {
                emitDebt += ratePerSecond * dt;
                while (emitDebt >= 1) { Emit(); emitDebt -= 1; }
            }
            if (playTime >= duration)
            {
                if (loop) { playTime = 0; for (var i = 0; i < burstCount; i++) Emit(); }
                else isPlaying = false;
            }
        }
        var homes = false;
        var target = Vector2.Zero;
        if (attractTo != null)
        {
            homes = true;
            // in the emitter's own units, which the particles move in
            GetWorldScale(out var scale);
            target = (attractTo.position - transform.position) / scale;
        }
        var turn = Math.Min(1f, homing * dt);
        for (var i = 0; i < alive; i++)
        {
            ref var p = ref particles[i];
            p.age += dt;
            var arrived = false;
            if (homes)
            {
                var to = target - p.position;
                var distance = to.Length();
                arrived = distance <= arriveRadius;
                if (!arrived) p.velocity += (to / distance * homingSpeed - p.velocity) * turn;
            }
            if (arrived || p.age >= p.lifetime)
            {
                particles[i] = particles[--alive];
                i--;
                continue;
            }
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            p.color = Color.Lerp(startColor, endColor, p.age / p.lifetime);
        }
    }
}
