/*
 * Drives the tween system in a headless world by stepping frames by hand, then reads back
 * transforms, colours, tween handles and the world's error list. Tests create tweens through the
 * DO extension methods and advance time with Run, usually in quarter-second steps, so a one second
 * tween ends on its fourth frame. A tween takes its start value on the frame after it was created,
 * so a test can still move the target, kill the tween or set its options before that. Tests build
 * their own worlds and share only constant tables and the small helpers here.
 */
using System.Numerics;
using BubbleBazaar.Engine;
using Xunit;

namespace BubbleBazaar.Engine.Tests;

public class TweenTests
{
    /// <summary>
    /// Four steps make one second, which is why frame counts here are often compared with 4.
    /// </summary>
    const float Step = 0.25f; // exact in binary, so elapsed times add up exactly

    /// <summary>
    /// Places the object before returning, so a tween made by the caller starts from there. The
    /// world comes back too, because the caller has to step its frames.
    /// </summary>
    static (World w, Transform t) Scene(Vector3 start = default)
    {
        var w = new World(Platform.Headless(), seed: 1);
        var t = w.Create("cube").Transform;
        t.Position = start;
        return (w, t);
    }

    /// <summary>
    /// Advances the world by frames * dt seconds in equal steps. No callback or movement happens
    /// between calls, so checks after Run see the state left by the last frame.
    /// </summary>
    static void Run(World w, int frames, float dt = Step)
    {
        for (int i = 0; i < frames; i++) w.Frame(dt);
    }

    /// <summary>
    /// The tolerance is absolute, not relative to the expected value. A NaN fails, because its
    /// comparison with eps is false.
    /// </summary>
    static void Near(float expected, float actual, float eps = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Gives DOFade a colour to work on without any UI. The three colour channels differ from one
    /// another, so a fade that wrote to the wrong one would show.
    /// </summary>
    sealed class Tint : Component, IHasColor
    {
        public Color Color { get; set; } = new(0.2f, 0.4f, 0.6f, 1f);
    }

    /// <summary>
    /// Creates a tween from inside Update, in the middle of a frame, which a test cannot do from
    /// outside between two frames.
    /// </summary>
    sealed class StartsTweenOnFrame : Behaviour
    {
        /// <summary>
        /// Compared for equality with Time.FrameCount, so the tween is created once. It must be set
        /// before that frame runs.
        /// </summary>
        public int Frame;
        public Tween Started;
        protected internal override void Update()
        {
            if (Time.FrameCount == Frame) Started = Transform.DOMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        }
    }

    // Fraction of the way at 0.25 s steps of a 1 s tween.
    public static TheoryData<Ease?, float?, int, float> Samples => new()
    {
        { null, null, 1, 0.4375f },          // default curve is out-quad
        { null, null, 2, 0.75f },
        { null, null, 3, 0.9375f },
        { Ease.Linear, null, 2, 0.5f },
        { Ease.OutBack, null, 2, 1.0876975f }, // overshoot 1.70158
        { Ease.OutBack, null, 3, 1.0641365f },
        { Ease.OutBack, 3f, 2, 1.25f },
        { Ease.InOutQuad, null, 1, 0.125f },
    };

    /// <summary>
    /// Each fraction follows from its curve: out-quad at 0.25 is 1 - 0.75² = 0.4375, and out-back
    /// with overshoot 3 at 0.5 is 1 - 4 * 0.125 + 3 * 0.25 = 1.25, past the target.
    /// </summary>
    [Theory, MemberData(nameof(Samples))]
    public void Values_follow_the_curve_and_end_exactly_on_target(Ease? ease, float? overshoot, int frames, float fraction)
    {
        // Y and Z already have their target values, so only X travels, over a distance of 10.
        var (w, t) = Scene(new Vector3(0, 1, 2));
        int completions = 0;
        var tw = t.DOMove(new Vector3(10, 1, 2), 1f).OnComplete(() => completions++);
        // A null ease leaves the tween on its default curve. The overshoot is passed on only
        // together with an ease.
        if (ease is { } e) tw = overshoot is { } s ? tw.SetEase(e, s) : tw.SetEase(e);

        Run(w, frames);
        Near(10f * fraction, t.Position.X);
        Assert.Equal(0, completions);
        Assert.True(tw.IsActive);

        // Completes the four steps whatever the sample used, so 3 frames before leave 1 here. The
        // end must equal the target exactly, not merely come near it as a curve might.
        Run(w, 4 - frames);
        Assert.Equal(new Vector3(10, 1, 2), t.Position);
        Assert.Equal(1, completions);
        Assert.False(tw.IsActive);
        // Frames after the end must not fire the callback again.
        Run(w, 2);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// Reads the enum itself, so an ease added later is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var d = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) d.Add(e);
        return d;
    }

    /// <summary>
    /// The ends are compared exactly because a bare formula can miss them: 1 - 2^(-10t) gives about
    /// 0.999 at t = 1. The points just inside catch a curve whose ends are right but whose body
    /// does not meet them.
    /// </summary>
    [Theory, MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f));
        float near0 = EaseCurves.Evaluate(ease, 0.001f), near1 = EaseCurves.Evaluate(ease, 0.999f);
        Assert.True(MathF.Abs(near0) < 0.05f && MathF.Abs(near1 - 1f) < 0.05f, $"{ease}: jumps at an end ({near0}, {near1})");
    }

    /// <summary>
    /// The values come from the usual formulas: out-cubic at 0.5 is 1 - 0.5³ = 0.875, out-sine is
    /// sin(45°), and out-expo is 1 - 2^-5 = 0.96875.
    /// </summary>
    [Theory]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    public void Curves_match_known_values(Ease ease, float t, float expected) =>
        Near(expected, EaseCurves.Evaluate(ease, t));

    /// <summary>
    /// Each row gives a name, start angles, mode, number of quarter-second frames and the
    /// orientation expected then. From 350 to 10 the short way is +20, so one frame adds 5 and
    /// gives 355. A 720 turn has covered 180 after one frame and 540, the same orientation, after
    /// three.
    /// </summary>
    public static TheoryData<string, Vector3, RotateMode, int, Vector3> Rotations => new()
    {
        { "350 to 10 goes +20", new(0, 350, 0), RotateMode.Fast, 2, new(0, 0, 0) },
        { "350 to 10 goes +20", new(0, 350, 0), RotateMode.Fast, 1, new(0, 355, 0) },
        { "10 to 350 goes -20", new(0, 10, 0), RotateMode.Fast, 2, new(0, 0, 0) },
        { "x and y together", new(340, 30, 0), RotateMode.Fast, 2, new(350, 20, 0) },
        { "720 spins twice", new(0, 0, 0), RotateMode.FastBeyond360, 1, new(0, 180, 0) },
        { "720 spins twice", new(0, 0, 0), RotateMode.FastBeyond360, 3, new(0, 180, 0) },
        { "other Euler form", new(170, 0, 180), RotateMode.Fast, 2, new(15, 180, 0) },
    };

    /// <summary>
    /// Rows with the same name share a target, so it is looked up by name. A row with a new name
    /// needs an entry here or the test throws.
    /// </summary>
    static Vector3 RotationTarget(string name) => name switch
    {
        "350 to 10 goes +20" => new(0, 10, 0),
        "10 to 350 goes -20" => new(0, 350, 0),
        "x and y together" => new(0, 10, 0),
        "720 spins twice" => new(0, 720, 0),
        "other Euler form" => new(20, 180, 0),
        _ => throw new ArgumentException(name),
    };

    [Theory, MemberData(nameof(Rotations))]
    public void Rotation_takes_the_way_its_mode_says(string name, Vector3 start, RotateMode mode, int frames, Vector3 expected)
    {
        var (w, t) = Scene();
        t.LocalEulerAngles = start;
        t.DOLocalRotate(RotationTarget(name), 1f, mode).SetEase(Ease.Linear);
        Run(w, frames);
        // Compares orientations, not Euler triples, since several triples can describe one
        // orientation: (170, 0, 180) is the same as (10, 180, 0), and half way from there to (20,
        // 180, 0) is (15, 180, 0).
        float off = MathX.Angle(t.LocalRotation, MathX.Euler(expected));
        Assert.True(off < 0.05f, $"{name}: {t.LocalEulerAngles} is {off} degrees from {expected}");
        // Four more frames end the tween for every row. For the 720 target this check alone could
        // not tell two turns from none; the rows part of the way do that.
        Run(w, 4);
        Assert.True(MathX.Angle(t.LocalRotation, MathX.Euler(RotationTarget(name))) < 0.01f);
    }

    [Fact]
    public void Axis_add_modes_turn_about_world_or_own_axes()
    {
        var (w, a) = Scene();
        var b = w.Create("b").Transform;
        // Both objects start turned sideways, because from an unturned start the two modes would
        // give the same result.
        a.Rotation = b.Rotation = MathX.Euler(0, 90, 0);
        a.DORotate(new Vector3(90, 0, 0), 1f, RotateMode.WorldAxisAdd);
        b.DORotate(new Vector3(90, 0, 0), 1f, RotateMode.LocalAxisAdd);
        Run(w, 4);
        // The added turn stands on the left of the product for world axes and on the right for the
        // object's own axes.
        Assert.True(MathX.Angle(a.Rotation, MathX.Euler(90, 0, 0) * MathX.Euler(0, 90, 0)) < 0.01f);
        Assert.True(MathX.Angle(b.Rotation, MathX.Euler(0, 90, 0) * MathX.Euler(90, 0, 0)) < 0.01f);
        // Turning about the world x and the object's own x differ once it faces sideways.
        Assert.True(MathX.Angle(a.Rotation, b.Rotation) > 1f);
    }

    /// <summary>
    /// The tweens last 0.6 s but three steps make 0.75 s, so the last frame runs past the end. The
    /// value must stop at the target and not be carried beyond it.
    /// </summary>
    [Theory]
    [InlineData("move")]
    [InlineData("localMove")]
    [InlineData("moveY")]
    [InlineData("localMoveY")]
    [InlineData("scale")]
    [InlineData("scaleUniform")]
    [InlineData("rotate")]
    [InlineData("value")]
    public void Each_kind_reaches_its_exact_end_value(string kind)
    {
        var w = new World(Platform.Headless(), seed: 1);
        var parent = w.Create("parent").Transform;
        // The moved and scaled parent makes world and local values differ: the child's world
        // position is (1, 2, 3) + 2 * 0.5 = (2, 3, 4). A tween that mixed up the two spaces would
        // end elsewhere.
        parent.Position = new Vector3(1, 2, 3);
        parent.LocalScale = new Vector3(2, 2, 2);
        var t = w.Create("child", parent).Transform;
        t.LocalPosition = new Vector3(0.5f, 0.5f, 0.5f);
        float value = 0f;

        // Only the chosen arm runs, so one tween is created now, while its check waits in a
        // delegate until the frames have run.
        Action check = kind switch
        {
            "move" => Expect(t.DOMove(new Vector3(7, 8, 9), 0.6f), () => Assert.Equal(new Vector3(7, 8, 9), t.Position)),
            "localMove" => Expect(t.DOLocalMove(new Vector3(-1, 0, 4), 0.6f), () => Assert.Equal(new Vector3(-1, 0, 4), t.LocalPosition)),
            "moveY" => Expect(t.DOMoveY(5f, 0.6f), () =>
            {
                // X and Z must still be the 2 and 4 they had before the move.
                Near(5f, t.Position.Y); Near(2f, t.Position.X); Near(4f, t.Position.Z);
            }),
            "localMoveY" => Expect(t.DOLocalMoveY(-3f, 0.6f), () => Assert.Equal(new Vector3(0.5f, -3f, 0.5f), t.LocalPosition)),
            "scale" => Expect(t.DOScale(new Vector3(1, 2, 3), 0.6f), () => Assert.Equal(new Vector3(1, 2, 3), t.LocalScale)),
            "scaleUniform" => Expect(t.DOScale(0.7f, 0.6f), () => Assert.Equal(new Vector3(0.7f), t.LocalScale)),
            "rotate" => Expect(t.DORotate(new Vector3(0, 180, 0), 0.6f), () =>
                Assert.True(MathX.Angle(t.Rotation, MathX.Euler(0, 180, 0)) < 0.01f)),
            "value" => Expect(w.Tweens.To(null, 2f, 8.3f, 0.6f, v => value = v), () => Assert.Equal(8.3f, value)),
            _ => throw new ArgumentException(kind),
        };
        Run(w, 3);
        check();
    }

    /// <summary>
    /// The tween already exists when this is called, being an argument; only the assertions are put
    /// off. The handle must be inactive before the end value is looked at.
    /// </summary>
    static Action Expect(Tween tween, Action check) => () => { Assert.False(tween.IsActive); check(); };

    [Fact]
    public void Fade_changes_only_alpha()
    {
        var w = new World(Platform.Headless(), seed: 1);
        var tint = w.Create("image").AddComponent<Tint>();
        tint.DOFade(0f, 1f).SetEase(Ease.Linear);
        Run(w, 2);
        Near(0.5f, tint.Color.A);
        Run(w, 2);
        // Exact equality shows that red, green and blue were never touched. The manager must also
        // have let go of the finished tween.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), tint.Color);
        Assert.Equal(0, w.Tweens.Count);
    }

    [Theory]
    [InlineData(10, 90f, true)]
    [InlineData(30, 180f, false)]
    [InlineData(3, 0f, true)]
    public void Shake_stays_within_strength_and_ends_at_start(int vibrato, float randomness, bool fadeOut)
    {
        var start = new Vector3(3, 4, 5);
        var strength = new Vector3(1f, 2f, 0.5f);
        var (w, t) = Scene(start);
        var tw = t.DOShakePosition(1f, strength, vibrato, randomness, fadeOut: fadeOut);
        var maxOff = Vector3.Zero;
        // 59 frames of 1/60 s stay just short of the one second duration, so each sample is taken
        // while the shake runs. Two more frames then end it despite rounding in the summed time.
        for (int i = 0; i < 59; i++)
        {
            w.Frame(1f / 60f);
            var off = Vector3.Abs(t.Position - start);
            // Each axis has its own strength, so the offset is checked axis by axis.
            Assert.True(off.X <= strength.X + 1e-4f && off.Y <= strength.Y + 1e-4f && off.Z <= strength.Z + 1e-4f, $"frame {i}: {off}");
            maxOff = Vector3.Max(maxOff, off);
        }
        // Without this a shake that did nothing would pass the bounds check.
        Assert.True(maxOff.Length() > 0.2f, "it hardly moved");
        Run(w, 2, 1f / 60f);
        Assert.False(tw.IsActive);
        Assert.Equal(start, t.Position);
    }

    [Fact]
    public void Shake_repeats_with_the_same_seed()
    {
        // Builds a new world for each call, so the seed is the only thing that can make two
        // results differ. The position is read at 0.3 s, while the shake is still running.
        Vector3 Sample(int seed)
        {
            var w = new World(Platform.Headless(), seed: seed);
            var t = w.Create("c").Transform;
            t.DOShakePosition(1f, 1f);
            Run(w, 3, 0.1f);
            return t.Position;
        }
        Assert.Equal(Sample(5), Sample(5));
        Assert.NotEqual(Sample(5), Sample(6));
    }

    /// <summary>
    /// The three ways to kill a tween: through its own handle, or by target through the manager or
    /// the transform, which both return how many were killed.
    /// </summary>
    public enum KillBy { Handle, Manager, Extension }

    [Theory]
    [InlineData(KillBy.Handle, false)]
    [InlineData(KillBy.Handle, true)]
    [InlineData(KillBy.Manager, false)]
    [InlineData(KillBy.Manager, true)]
    [InlineData(KillBy.Extension, false)]
    [InlineData(KillBy.Extension, true)]
    public void Kill_stops_and_completes_only_when_asked(KillBy by, bool complete)
    {
        var (w, t) = Scene();
        var other = w.Create("other").Transform;
        int done = 0, otherDone = 0;
        var tw = t.DOMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        other.DOMove(new Vector3(0, 10, 0), 1f).OnComplete(() => otherDone++);
        // Half of the linear move is done, so a plain kill leaves X at 5 and a completing one puts
        // it at 10.
        Run(w, 2);

        switch (by)
        {
            case KillBy.Handle: tw.Kill(complete); break;
            // A count of 1 shows that the other object's tween was not included.
            case KillBy.Manager: Assert.Equal(1, w.Tweens.Kill(t, complete)); break;
            case KillBy.Extension: Assert.Equal(1, t.DOKill(complete)); break;
        }

        Assert.False(tw.IsActive);
        Assert.Equal(complete ? 1 : 0, done);
        float expectedX = complete ? 10f : 5f;
        Near(expectedX, t.Position.X);
        // Enough frames for the other tween to finish, and for a killed one to give itself away by
        // moving.
        Run(w, 4);
        Near(expectedX, t.Position.X);
        Assert.Equal(complete ? 1 : 0, done);
        Assert.Equal(1, otherDone); // the other target's tween ran on
        Assert.Equal(0, t.DOKill(complete));
    }

    [Fact]
    public void Kill_with_completion_before_the_first_frame_jumps_to_the_end()
    {
        var (w, t) = Scene(new Vector3(1, 1, 1));
        bool done = false;
        t.DOMove(new Vector3(4, 5, 6), 1f).OnComplete(() => done = true);
        t.DOScale(3f, 1f);
        // No frame has run, so the tweens have not yet read their start values. Completing them
        // must still write both targets and run the callback.
        Assert.Equal(2, w.Tweens.Kill(t, complete: true));
        Assert.True(done);
        Assert.Equal(new Vector3(4, 5, 6), t.Position);
        Assert.Equal(new Vector3(3), t.LocalScale);
    }

    [Fact]
    public void A_tween_starts_next_frame_from_the_value_then_current()
    {
        var (w, t) = Scene();
        var b = w.Create("driver").AddComponent<StartsTweenOnFrame>();
        b.Frame = 2;
        t.DOMove(new Vector3(0, 0, 8), 1f).SetEase(Ease.Linear);
        t.Position = new Vector3(0, 0, 4); // after creation: the tween starts from here
        w.Frame(Step);
        // From 4 to 8, a quarter of the way is 5. A start value read at creation would have given
        // 2.
        Near(5f, t.Position.Z);

        var moved = b.Transform;
        w.Frame(Step); // frame 2: the behaviour creates its tween during Update
        Assert.True(b.Started.IsActive);
        // A tween made during Update does not move in that same frame; its first step comes in the
        // next one and covers 10 * 0.25 = 2.5.
        Assert.Equal(Vector3.Zero, moved.Position);
        w.Frame(Step);
        Near(2.5f, moved.Position.X);
    }

    [Fact]
    public void Completion_steps_chain_next_frame_and_a_throwing_one_is_reported()
    {
        var (w, t) = Scene();
        var u = w.Create("u").Transform;
        Tween chained = default;
        // Created first, so its exception comes before the second tween's completion and could
        // have cut it off.
        t.DOMove(new Vector3(1, 0, 0), 0.5f).OnComplete(() => throw new InvalidOperationException("boom"));
        // The callback starts a new tween on the same target while the manager is still handling
        // completions.
        u.DOMove(new Vector3(1, 0, 0), 0.5f).OnComplete(() =>
            chained = u.DOMoveY(4f, 0.5f).SetEase(Ease.Linear));

        Run(w, 2);
        Assert.Single(w.Errors);
        Assert.Equal("boom", w.Errors[0].Message);
        Assert.Equal(new Vector3(1, 0, 0), t.Position);
        Assert.Equal(new Vector3(1, 0, 0), u.Position); // completed despite the throw before it
        Assert.True(chained.IsActive);
        Assert.Equal(0f, u.Position.Y); // chained tween has not moved yet
        w.Frame(Step);
        // One 0.25 s step is half of the chained tween's 0.5 s, so Y is half of 4.
        Near(2f, u.Position.Y);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_destroyed_target_is_dropped_silently(bool destroyParent)
    {
        var w = new World(Platform.Headless(), seed: 1);
        var parent = w.Create("parent");
        var t = w.Create("child", parent.Transform).Transform;
        bool done = false;
        var tw = t.DOMove(new Vector3(5, 0, 0), 1f).OnComplete(() => done = true);
        // A second tween on the same target, so the final count of zero proves that all its tweens
        // were dropped.
        t.DOScale(2f, 1f);
        Run(w, 1);
        w.Destroy(destroyParent ? parent : t.GameObject);
        // The move had three frames left, so with six more the callback would have run had the
        // tween survived.
        Run(w, 6);
        Assert.False(tw.IsActive);
        Assert.False(done);
        Assert.Empty(w.Errors);
        Assert.Equal(0, w.Tweens.Count);
    }

    [Fact]
    public void Deactivating_the_object_does_not_stop_its_tween()
    {
        var (w, t) = Scene();
        bool done = false;
        t.DOMove(new Vector3(3, 0, 0), 0.5f).OnComplete(() => done = true);
        t.GameObject.SetActive(false);
        Run(w, 2);
        Assert.True(done);
        Assert.Equal(new Vector3(3, 0, 0), t.Position);
    }

    [Fact]
    public void A_stale_handle_never_touches_the_tween_that_reused_its_object()
    {
        var (w, t) = Scene();
        bool staleStep = false;
        var old = t.DOMove(Vector3.One, 1f);
        old.Kill();
        w.Frame(Step); // the killed tween's object goes back to the pool

        var fresh = t.DOMove(new Vector3(8, 0, 0), 1f).SetEase(Ease.Linear);
        old.Kill();
        // Each call here would show if it reached the new tween: the delay or pause would hold it
        // at 0, the ease would bend its path, and the callback would set the flag.
        old.SetEase(Ease.InBack).SetDelay(5f).OnComplete(() => staleStep = true).Pause();
        Assert.False(old.IsActive);
        Assert.True(fresh.IsActive && fresh.IsPlaying);

        Run(w, 2);
        Near(4f, t.Position.X);
        Run(w, 2);
        Assert.Equal(new Vector3(8, 0, 0), t.Position);
        Assert.False(staleStep);
    }

    [Fact]
    public void Clocks_delay_and_pause()
    {
        var w = new World(Platform.Headless(), seed: 1);
        var scaled = w.Create("scaled").Transform;
        var unscaled = w.Create("unscaled").Transform;
        var delayed = w.Create("delayed").Transform;
        var paused = w.Create("paused").Transform;
        w.Time.TimeScale = 0.5f;
        scaled.DOMoveY(1f, 1f).SetEase(Ease.Linear);
        unscaled.DOMoveY(1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        delayed.DOMoveY(1f, 1f).SetEase(Ease.Linear).SetUpdate(true).SetDelay(0.5f);
        var p = paused.DOMoveY(1f, 1f).SetEase(Ease.Linear).Pause();

        // After 0.75 s of real time at half scale, the scaled tween is at 0.375, the unscaled one
        // at 0.75, and the delayed one at 0.75 - 0.5 = 0.25.
        Run(w, 3);
        Near(0.375f, scaled.Position.Y);
        Near(0.75f, unscaled.Position.Y);
        Near(0.25f, delayed.Position.Y);
        Assert.Equal(0f, paused.Position.Y);
        Assert.False(p.IsPlaying);
        p.Play();
        Run(w, 1);
        // The paused time is not made up: one frame after Play gives 0.25 * 0.5 = 0.125.
        Near(0.125f, paused.Position.Y);
    }

    /// <summary>
    /// A loop is four frames. Six frames are thus one and a half loops: restart and yoyo stand at
    /// 0.5, while incremental has added a full loop and stands at 1.5. Seven yoyo frames give 1 -
    /// 0.75 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 6, 0.5f)]   // second loop, half way
    [InlineData(LoopType.Yoyo, 2, 6, 0.5f)]
    [InlineData(LoopType.Yoyo, 2, 7, 0.25f)]     // on its way back
    [InlineData(LoopType.Yoyo, 2, 12, 0f)]       // an even count of yoyo loops ends at the start
    [InlineData(LoopType.Restart, 3, 12, 1f)]
    [InlineData(LoopType.Incremental, 2, 6, 1.5f)]
    [InlineData(LoopType.Incremental, 2, 12, 2f)]
    public void Loops(LoopType type, int loops, int frames, float x)
    {
        var (w, t) = Scene();
        int done = 0;
        t.DOMove(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => done++);
        Run(w, frames);
        Near(x, t.Position.X);
        // The callback runs once, after the last loop, and not at the end of each.
        Assert.Equal(frames >= loops * 4 ? 1 : 0, done);
    }
}
