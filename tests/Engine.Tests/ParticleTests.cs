/*
 * Exercises ParticleSystem in a headless world with a fixed seed, so random choices repeat from
 * run to run. Effect builds the world and one emitter at height 2; playing it emits the burst at
 * once, and the test then advances frames by a set step. Results are read from AliveCount,
 * IsPlaying and the particles themselves. Steps of 0.125 s add up without rounding in binary,
 * which keeps the elapsed times exact.
 */
using System.Numerics;
using BubbleBazaar.Engine;
using Xunit;

namespace BubbleBazaar.Engine.Tests;

public class ParticleTests
{
    static (World w, ParticleSystem ps) Effect(Action<ParticleSystem> setup)
    {
        var w = new World(Platform.Headless(), seed: 3);
        var go = w.Create("confetti");
        go.Transform.Position = new Vector3(0, 2, 0);
        ParticleSystem ps = null;
        w.Build(() =>
        {
            ps = go.AddComponent<ParticleSystem>();
            // Set before setup runs, so that a test can override it; 10 s outlasts the runs that
            // keep it, so their counts do not shrink through ageing.
            ps.LifetimeMin = ps.LifetimeMax = 10f;
            // Runs inside Build, which holds Awake back, so PlayOnAwake already finds the test's
            // settings.
            setup(ps);
        });
        return (w, ps);
    }

    [Theory]
    [InlineData(25, 1000, 25)]
    [InlineData(50, 20, 20)]   // never more than the cap
    [InlineData(0, 1000, 0)]
    public void A_burst_emits_its_count_at_play(int burst, int max, int expected)
    {
        var (w, ps) = Effect(p => { p.BurstCount = burst; p.MaxParticles = max; });
        ps.Play();
        Assert.Equal(expected, ps.AliveCount);
        Assert.Equal(expected, ps.Particles.Length);
        // An effect with a burst of 0 counts as playing as well.
        Assert.True(ps.IsPlaying);
        if (expected > 0) Assert.True(w.Particles.Systems.Contains(ps));
    }

    [Fact]
    public void Particles_die_after_their_lifetime_and_the_effect_ends()
    {
        var (w, ps) = Effect(p => { p.BurstCount = 12; p.LifetimeMin = 0.3f; p.LifetimeMax = 0.5f; p.Duration = 0.5f; });
        ps.Play();
        // 0.25 s is less than the shortest lifetime of 0.3 s, so all 12 are alive; the six frames
        // in all reach 0.75 s, past both the longest lifetime and the duration of 0.5 s.
        for (int i = 0; i < 2; i++) w.Frame(0.125f);
        Assert.Equal(12, ps.AliveCount);
        for (int i = 0; i < 3; i++) w.Frame(0.125f);
        foreach (var p in ps.Particles) Assert.True(p.Age < p.Lifetime);
        w.Frame(0.125f);
        Assert.Equal(0, ps.AliveCount);
        Assert.False(ps.IsPlaying);
        Assert.False(w.Particles.Systems.Contains(ps));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void Gravity_pulls_down_by_its_modifier(float modifier)
    {
        var (w, ps) = Effect(p =>
        {
            // Zero speed and a point shape leave gravity as the only cause of motion.
            p.BurstCount = 5; p.StartSpeedMin = p.StartSpeedMax = 0f; p.EmissionShape = EmissionShape.Point;
            p.GravityModifier = modifier;
        });
        ps.Play();
        for (int i = 0; i < 10; i++) w.Frame(0.05f);
        foreach (var p in ps.Particles)
        {
            Assert.Equal(-9.81f * modifier * 0.5f, p.Velocity.Y, 3);
            // After 10 x 0.05 = 0.5 s the fall at modifier 1 is about 1.23. The limit of 0.5 is
            // loose, so the check does not hang on how each step is integrated.
            if (modifier > 0) Assert.True(p.Position.Y < 2f - 0.5f * modifier);
            else Assert.Equal(2f, p.Position.Y, 4);
        }
    }

    [Fact]
    public void Colours_come_from_the_list_and_fade_and_shrink_over_life()
    {
        var red = new Color(1, 0, 0); var green = new Color(0, 1, 0);
        var (w, ps) = Effect(p =>
        {
            p.BurstCount = 60; p.LifetimeMin = p.LifetimeMax = 1f;
            p.StartColors.Add(red); p.StartColors.Add(green);
            p.ColorOverLifeEnd = new Color(1, 1, 1, 0);
            p.StartSizeMin = p.StartSizeMax = 0.2f; p.SizeOverLifeEnd = 0f;
        });
        ps.Play();
        for (int i = 0; i < 4; i++) w.Frame(0.125f);
        int reds = 0;
        foreach (var p in ps.Particles)
        {
            Assert.True(p.StartColor == red || p.StartColor == green);
            if (p.StartColor == red) reds++;
            // Halfway through a life of 1 s, alpha from 1 to 0 is 0.5 and size from 0.2 to 0 is
            // 0.1. StartColor keeps the colour picked at birth, so the count above can rely on it.
            Assert.Equal(0.5f, p.Color.A, 3);
            Assert.Equal(0.1f, p.Size, 3);
        }
        Assert.InRange(reds, 1, 59); // both colours picked
    }

    [Fact]
    public void Cone_emits_along_forward_and_sphere_starts_inside_its_radius()
    {
        var (w, cone) = Effect(p => { p.BurstCount = 40; p.EmissionShape = EmissionShape.Cone; p.ConeAngle = 20f; p.ShapeRadius = 0.1f; });
        // Turned before Play, since the burst is emitted inside that call; the velocities are in
        // world space and so are compared with +x.
        cone.Transform.Rotation = MathX.Euler(0, 90, 0); // forward is now +x
        cone.Play();
        foreach (var p in cone.Particles)
        {
            var dir = Vector3.Normalize(p.Velocity);
            Assert.True(Vector3.Dot(dir, Vector3.UnitX) >= MathF.Cos(20f * MathX.Deg2Rad) - 1e-4f, $"{dir}");
        }

        var (_, sphere) = Effect(p => { p.BurstCount = 40; p.EmissionShape = EmissionShape.Sphere; p.ShapeRadius = 0.5f; });
        sphere.Play();
        foreach (var p in sphere.Particles) Assert.True(Vector3.Distance(p.Position, new Vector3(0, 2, 0)) <= 0.5f + 1e-4f);
    }

    [Fact]
    public void A_looping_stream_runs_until_stopped()
    {
        var (w, ps) = Effect(p => { p.BurstCount = 0; p.RateOverTime = 20f; p.Loop = true; p.Duration = 0.5f; });
        ps.Play();
        for (int i = 0; i < 8; i++) w.Frame(0.125f);
        // 20 per second for 1 s. The run spans two durations of 0.5 s, so it is Loop that keeps
        // the stream going.
        Assert.Equal(20, ps.AliveCount);
        ps.Stop();
        Assert.False(ps.IsPlaying);
        for (int i = 0; i < 4; i++) w.Frame(0.125f);
        Assert.Equal(20, ps.AliveCount); // live ones play out
        ps.Stop(clear: true);
        Assert.Equal(0, ps.AliveCount);
    }

    [Fact]
    public void Play_on_awake_and_clones_start_with_their_own_particles()
    {
        var (w, ps) = Effect(p => { p.BurstCount = 7; p.PlayOnAwake = true; });
        Assert.Equal(7, ps.AliveCount);
        // The source already has 7 live particles; a clone that took them over and then played
        // would show more than 7, and one that shared the buffer would empty the source when
        // cleared.
        var copy = w.Instantiate(ps.GameObject).GetComponent<ParticleSystem>();
        Assert.Equal(7, copy.AliveCount); // played on its own awake, into its own buffer
        copy.Stop(clear: true);
        w.Frame(0.1f);
        Assert.Equal(0, copy.AliveCount);
        Assert.Equal(7, ps.AliveCount);
    }
}
