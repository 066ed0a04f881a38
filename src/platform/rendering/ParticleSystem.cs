using System.Numerics;

namespace Kovalamaca.Platform;

/// <summary>
/// A burst of small coloured bits thrown out from the object and pulled down by gravity
/// (confetti, the pickup burst). It plays on creation and removes its object when done
/// if <see cref="DestroyWhenDone"/> is set.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public Color Color;
        public float Size;
        public float Age;
        public float Lifetime;
        public float Spin;
    }

    private Particle[] particles = [];
    private int count;
    private bool playing;

    /// <summary>Colour of newly made particles.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, each particle takes a random bright hue instead of the start colour (confetti).</summary>
    public bool RandomHue { get; set; }

    public float StartSize { get; set; } = 0.2f;
    public float StartSpeed { get; set; } = 5f;
    public float Lifetime { get; set; } = 1.5f;
    public float GravityModifier { get; set; } = 1f;
    public int BurstCount { get; set; } = 30;

    /// <summary>Spread of the emission cone in degrees around the object's up axis (180 = all round).</summary>
    public float SpreadAngle { get; set; } = 180f;

    public bool PlayOnAwake { get; set; } = true;
    public bool DestroyWhenDone { get; set; } = true;

    public int ParticleCount => count;

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public bool IsPlaying => playing;

    internal override void OnAttachedInternal() => GameObject.engine.OnParticleSystemAdded(this);

    internal override void OnDetachedInternal() => GameObject.engine.OnParticleSystemRemoved(this);

    protected override void Start()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        Emit(BurstCount);
        playing = true;
    }

    public void Emit(int n)
    {
        if (particles.Length < count + n) Array.Resize(ref particles, count + n);
        var rng = Engine.Current.Random;
        var origin = Transform.Position;
        for (int i = 0; i < n; i++)
        {
            // A direction within the cone around up.
            float cosMax = MathF.Cos(SpreadAngle * MathX.Deg2Rad);
            float cz = cosMax + (1f - cosMax) * rng.NextValue();
            float sz = MathF.Sqrt(MathF.Max(0f, 1f - cz * cz));
            float phi = rng.NextFloat(0f, MathF.Tau);
            var dir = Vector3.Transform(new Vector3(sz * MathF.Cos(phi), cz, sz * MathF.Sin(phi)), Transform.Rotation);
            var color = RandomHue ? Color.HSVToRGB(rng.NextValue(), 0.75f, 1f) : StartColor;
            particles[count++] = new Particle
            {
                Position = origin,
                Velocity = dir * StartSpeed * rng.NextFloat(0.5f, 1f),
                Color = color,
                Size = StartSize * rng.NextFloat(0.7f, 1.2f),
                Lifetime = Lifetime * rng.NextFloat(0.7f, 1f),
                Spin = rng.NextFloat(-10f, 10f),
            };
        }
    }

    protected override void Update()
    {
        if (!playing) return;
        float dt = Time.DeltaTime;
        var g = Engine.Current.Physics.Gravity * GravityModifier;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            p.Velocity += g * dt;
            p.Velocity *= MathF.Max(0f, 1f - 0.8f * dt); // air drag lets confetti flutter
            p.Position += p.Velocity * dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                i--;
            }
        }
        if (count == 0)
        {
            playing = false;
            if (DestroyWhenDone) GameObject.Destroy(GameObject);
        }
    }
}
