using System.Collections.Generic;
using System.Numerics;

namespace BubbleBazaar.Engine;

/// <summary>
/// A particle effect: a burst on <see cref="Play"/>, optionally a steady stream (<see cref="RateOverTime"/>)
/// for <see cref="Duration"/> seconds or forever with <see cref="Loop"/>. Particles live in world space
/// (moving the object later does not drag them), fall by <see cref="GravityModifier"/> times 9.81 m/s²,
/// and fade and shrink by the colour and size over life. Steps on scaled time after the tweens.
/// The host draws <see cref="Particles"/> as <see cref="Shape"/> billboards.
/// </summary>
public sealed class ParticleSystem : Component
{
    public const float Gravity = 9.81f;

    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int BurstCount = 30;
    /// <summary>Particles per second while emitting (0: burst only).</summary>
    public float RateOverTime;
    /// <summary>Seconds a play emits for (the stream; the burst is at its start). Ignored with <see cref="Loop"/>.</summary>
    public float Duration = 1f;
    /// <summary>Keep emitting until <see cref="Stop"/>; the burst repeats every <see cref="Duration"/> seconds.</summary>
    public bool Loop;
    public bool PlayOnAwake;
    /// <summary>Most particles alive at once; further emission is dropped.</summary>
    public int MaxParticles = 1000;

    public float StartSpeedMin = 2f, StartSpeedMax = 5f;
    public float StartSizeMin = 0.05f, StartSizeMax = 0.1f;
    public float LifetimeMin = 1f, LifetimeMax = 2f;
    public float StartRotationMin, StartRotationMax = 360f;
    public float AngularVelocityMin, AngularVelocityMax;
    public float GravityModifier = 1f;
    /// <summary>Fraction of velocity lost per second (air drag), 0 to 1.</summary>
    public float Damping;

    /// <summary>Each particle picks one of these at random (confetti); white when empty.</summary>
    public List<Color> StartColors = new();
    /// <summary>Multiplies the start colour from birth (start) to death (end): fades, tints.</summary>
    public Color ColorOverLifeStart = Color.White, ColorOverLifeEnd = Color.White;
    /// <summary>Multiplies the start size from birth to death.</summary>
    public float SizeOverLifeStart = 1f, SizeOverLifeEnd = 1f;

    public EmissionShape EmissionShape = EmissionShape.Sphere;
    public float ShapeRadius = 0.1f;
    public float ConeAngle = 25f;
    public ParticleShape Shape = ParticleShape.Quad;

    Particle[] particles = Array.Empty<Particle>();
    int alive;
    bool playing, emitting;
    float time, emitDebt;

    /// <summary>The live particles, for drawing (valid until the next frame step).</summary>
    public ReadOnlySpan<Particle> Particles => new(particles, 0, alive);
    public int AliveCount => alive;

    /// <summary>Playing from <see cref="Play"/> until stopped, or, without a loop, until it stopped emitting and every particle died.</summary>
    public bool IsPlaying => playing;
    public bool IsEmitting => emitting;

    /// <summary>Starts a play: the burst now, then the stream. Does nothing while already emitting.</summary>
    public void Play()
    {
        if (emitting) return;
        playing = emitting = true;
        time = 0f;
        emitDebt = 0f;
        Emit(BurstCount);
        if (IsActiveAndEnabled) World.Particles.Register(this);
    }

    /// <summary>Stops emitting; live particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        playing = false;
        if (clear) alive = 0;
    }

    public void Clear() => alive = 0;

    /// <summary>Emits <paramref name="count"/> particles now (also when not playing).</summary>
    public void Emit(int count)
    {
        if (count <= 0 || GameObject is null) return;
        int room = Math.Max(0, MaxParticles) - alive;
        if (count > room) count = room;
        if (count <= 0) return;
        Reserve(alive + count);
        var rng = World.Random;
        var t = Transform;
        var origin = t.Position;
        var rot = t.Rotation;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[alive++];
            EmitPoint(rng, out var offset, out var dir);
            p.Position = origin + Vector3.Transform(offset, rot);
            p.Velocity = Vector3.Transform(dir, rot) * rng.Range(StartSpeedMin, StartSpeedMax);
            p.StartColor = StartColors.Count == 0 ? Color.White : StartColors[rng.Range(0, StartColors.Count)];
            p.StartSize = rng.Range(StartSizeMin, StartSizeMax);
            p.Rotation = rng.Range(StartRotationMin, StartRotationMax);
            p.AngularVelocity = rng.Range(AngularVelocityMin, AngularVelocityMax);
            p.Age = 0f;
            p.Lifetime = Math.Max(1e-3f, rng.Range(LifetimeMin, LifetimeMax));
            p.Color = p.StartColor * ColorOverLifeStart;
            p.Size = p.StartSize * SizeOverLifeStart;
        }
        if (IsActiveAndEnabled) World.Particles.Register(this);
    }

    void Reserve(int n)
    {
        if (particles.Length >= n) return;
        int cap = Math.Max(16, particles.Length * 2);
        while (cap < n) cap *= 2;
        Array.Resize(ref particles, Math.Min(cap, Math.Max(n, MaxParticles)));
    }

    void EmitPoint(GameRandom rng, out Vector3 offset, out Vector3 dir)
    {
        switch (EmissionShape)
        {
            case EmissionShape.Sphere:
                dir = RandomUnit(rng);
                offset = dir * (ShapeRadius * MathF.Cbrt(rng.Value));
                break;
            case EmissionShape.Cone:
            {
                float a = rng.Range(0f, 2f * MathF.PI);
                float r = ShapeRadius * MathF.Sqrt(rng.Value);
                offset = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
                // Uniform over the cone's cap: cos of the tilt uniform between cos(angle) and 1.
                float cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * MathX.Deg2Rad);
                float cz = MathX.Lerp(cosMax, 1f, rng.Value);
                float sz = MathF.Sqrt(MathF.Max(0f, 1f - cz * cz));
                float b = rng.Range(0f, 2f * MathF.PI);
                dir = new Vector3(MathF.Cos(b) * sz, MathF.Sin(b) * sz, cz);
                break;
            }
            default:
                offset = Vector3.Zero;
                dir = RandomUnit(rng);
                break;
        }
    }

    static Vector3 RandomUnit(GameRandom rng)
    {
        float z = rng.Range(-1f, 1f);
        float a = rng.Range(0f, 2f * MathF.PI);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(a) * s, MathF.Sin(a) * s, z);
    }

    /// <summary>Steps the effect by <paramref name="dt"/> seconds; false when it has nothing left to do.</summary>
    internal bool Step(float dt)
    {
        if (emitting)
        {
            float before = time;
            time += dt;
            if (Loop)
            {
                if (Duration > 0f && BurstCount > 0)
                    for (int k = (int)(before / Duration) + 1; k * Duration <= time; k++) Emit(BurstCount);
                EmitStream(dt);
                // A looping effect's clock wraps at its period, so a long session keeps its fractions.
                if (Duration > 0f && time >= Duration) time %= Duration;
            }
            else
            {
                float streamDt = Math.Min(time, Duration) - Math.Min(before, Duration);
                EmitStream(streamDt);
                if (time >= Duration) emitting = false;
            }
        }

        var gravity = new Vector3(0f, -Gravity * GravityModifier * dt, 0f);
        float keep = Damping > 0f ? MathF.Max(0f, 1f - Damping * dt) : 1f;
        int i = 0;
        while (i < alive)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--alive];
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            float life = p.Age / p.Lifetime;
            p.Color = p.StartColor * Color.Lerp(ColorOverLifeStart, ColorOverLifeEnd, life);
            p.Size = p.StartSize * MathX.Lerp(SizeOverLifeStart, SizeOverLifeEnd, life);
            i++;
        }

        if (!emitting && alive == 0) playing = false;
        return playing || alive > 0;
    }

    void EmitStream(float dt)
    {
        if (RateOverTime <= 0f || dt <= 0f) return;
        emitDebt += RateOverTime * dt;
        int n = (int)emitDebt;
        if (n <= 0) return;
        emitDebt -= n;
        Emit(n);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && !emitting) Play();
        if (playing || alive > 0) World.Particles.Register(this);
    }

    protected internal override void OnDisable() => World.Particles.Unregister(this);

    protected internal override void OnCloned(Component original)
    {
        // A copy starts empty with its own buffer.
        particles = Array.Empty<Particle>();
        alive = 0;
        playing = emitting = false;
        time = emitDebt = 0f;
    }
}
