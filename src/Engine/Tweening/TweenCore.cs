/*
 * Holds the data of one tween and computes its values, while TweenManager decides when it moves.
 * Rent resets a core and marks it alive, and the Tween handle then fills in settings. The first
 * step after the delay calls Begin, which must run before Apply because it resolves the start and
 * end values. Apply then writes each eased value to the target, with Increment shifting the range
 * between incremental loops. Once the tween has ended, Compact raises the version, resets the core
 * and returns it to the pool.
 */
using System.Numerics;

namespace BubbleBazaar.Engine;

enum TweenKind { Move, LocalMove, MoveY, LocalMoveY, Rotate, LocalRotate, Scale, Shake, Fade, Float }

/// <summary>The pooled state of one tween; callers only ever see a <see cref="Tween"/> handle.</summary>
sealed class TweenCore
{
    internal readonly TweenManager manager;
    /// <summary>
    /// Raised by Compact when the core returns to the pool, and left alone by Reset; a handle acts
    /// only while its own copy matches.
    /// </summary>
    internal int version;
    /// <summary>
    /// Cleared as soon as the tween ends. The core stays in the running list until Compact, so
    /// loops over that list keep their indices.
    /// </summary>
    internal bool alive;

    internal TweenKind kind;
    internal object? target;
    internal Transform? transform;
    internal IHasColor? colored;
    internal Action<float>? setter;
    internal Action? onComplete;

    // The value given by the caller; from / to are resolved when the tween first advances.
    internal Vector3 endArg;
    /// <summary>
    /// MoveY, LocalMoveY, Fade and Float keep their single number in X; rotations keep Euler
    /// degrees.
    /// </summary>
    internal Vector3 from, to;
    internal Quaternion startRotation;
    internal RotateMode rotateMode;

    internal float duration, delay, elapsed;
    internal Ease ease;
    internal float overshoot;
    internal bool unscaled, paused, started, ambient;
    /// <summary>
    /// loops is -1 for endless. loopsDone counts finished loops, and an odd count means a yoyo is
    /// on its way back.
    /// </summary>
    internal int loops, loopsDone;
    internal LoopType loopType;
    /// <summary>
    /// Advance skips the tween while this equals the current frame, so it first moves a frame
    /// later.
    /// </summary>
    internal int createdFrame;

    // Shake: offsets from the start position, the last one zero.
    internal Vector3 strength;
    internal int vibrato;
    internal float randomness;
    internal bool snapping, fadeOut;
    /// <summary>
    /// Kept across uses to save allocations, so it can be longer than this shake needs; only the
    /// first pointCount entries count.
    /// </summary>
    internal Vector3[] points = Array.Empty<Vector3>();
    internal int pointCount;

    internal TweenCore(TweenManager manager) { this.manager = manager; }

    /// <summary>
    /// Runs both on renting and on return to the pool, where clearing the references keeps an idle
    /// core from holding on to targets and callbacks. Rent sets alive, kind and createdFrame
    /// itself.
    /// </summary>
    internal void Reset()
    {
        target = null; transform = null; colored = null; setter = null; onComplete = null;
        endArg = from = to = strength = Vector3.Zero;
        startRotation = Quaternion.Identity;
        rotateMode = RotateMode.Fast;
        duration = delay = elapsed = 0f;
        ease = Ease.OutQuad;
        overshoot = EaseCurves.DefaultOvershoot;
        unscaled = paused = started = ambient = false;
        loops = 1; loopsDone = 0;
        loopType = LoopType.Restart;
        vibrato = 0; randomness = 0; snapping = fadeOut = false;
        pointCount = 0;
    }

    /// <summary>
    /// A target that is not an EngineObject never counts as gone.
    /// </summary>
    internal bool TargetGone => target is EngineObject eo && !eo.IsAlive;

    /// <summary>Reads the start value from the target (called once, when the tween first moves).</summary>
    internal void Begin(GameRandom random)
    {
        // From here on the handle ignores SetDelay and SetLoops.
        started = true;
        switch (kind)
        {
            case TweenKind.Move when transform is { } t: from = t.Position; to = endArg; break;
            case TweenKind.LocalMove when transform is { } t: from = t.LocalPosition; to = endArg; break;
            case TweenKind.MoveY when transform is { } t: from.X = t.Position.Y; to.X = endArg.X; break;
            case TweenKind.LocalMoveY when transform is { } t: from.X = t.LocalPosition.Y; to.X = endArg.X; break;
            case TweenKind.Rotate when transform is { } t: BeginRotation(t.Rotation); break;
            case TweenKind.LocalRotate when transform is { } t: BeginRotation(t.LocalRotation); break;
            case TweenKind.Scale when transform is { } t: from = t.LocalScale; to = endArg; break;
            case TweenKind.Shake when transform is { } t: from = t.LocalPosition; BuildShake(random); break;
            case TweenKind.Fade when colored is { } g: from.X = g.Color.A; to.X = endArg.X; break;
            case TweenKind.Float: break; // from / to given at creation
        }
    }

    void BeginRotation(Quaternion current)
    {
        startRotation = current;
        switch (rotateMode)
        {
            case RotateMode.Fast:
            {
                // The same rotation has two Euler forms; start from the one nearer the target so
                // "shortest per axis" does not take a detour through the other form.
                var a = MathX.ToEuler(current);
                var b = new Vector3(MathX.Wrap360(180f - a.X), MathX.Wrap360(a.Y + 180f), MathX.Wrap360(a.Z + 180f));
                var da = ShortestDelta(a, endArg);
                var db = ShortestDelta(b, endArg);
                // The small margin keeps form a on a near tie, so rounding does not decide.
                bool useB = MathF.Abs(db.X) + MathF.Abs(db.Y) + MathF.Abs(db.Z) + 1e-3f <
                            MathF.Abs(da.X) + MathF.Abs(da.Y) + MathF.Abs(da.Z);
                from = useB ? b : a;
                // May leave the 0..360 range: going from 350 to 10 ends at 370, which turns 20
                // degrees forward instead of 340 back.
                to = from + (useB ? db : da);
                break;
            }
            // No shortening here: 0 to 720 makes two full turns.
            case RotateMode.FastBeyond360:
                from = MathX.ToEuler(current);
                to = endArg;
                break;
            default:
                // The add modes blend from no turn to the full added turn; RotationAt combines it
                // with startRotation.
                from = Vector3.Zero;
                to = endArg;
                break;
        }
    }

    static Vector3 ShortestDelta(Vector3 a, Vector3 b) =>
        new(MathX.DeltaAngle(a.X, b.X), MathX.DeltaAngle(a.Y, b.Y), MathX.DeltaAngle(a.Z, b.Z));

    void BuildShake(GameRandom random)
    {
        // Vibrato 10 over 0.5 seconds gives 5 points. At least 2 are needed, as the fade divides
        // by n - 1.
        int n = Math.Max(2, (int)MathF.Round(vibrato * duration));
        if (points.Length < n) points = new Vector3[n];
        pointCount = n;
        float spread = Math.Clamp(randomness, 0f, 180f) * MathX.Deg2Rad;
        var dir = RandomUnit(random);
        for (int i = 0; i < n - 1; i++)
        {
            if (i > 0)
            {
                // Swing back roughly the opposite way, off by up to `randomness` degrees.
                var axis = Vector3.Cross(dir, RandomUnit(random));
                // A random vector nearly parallel to dir gives an axis too short to normalise. If
                // X fails too, dir lies along X, and Y is certain to be perpendicular.
                if (axis.LengthSquared() < 1e-8f) axis = Vector3.Cross(dir, Vector3.UnitX);
                if (axis.LengthSquared() < 1e-8f) axis = Vector3.UnitY;
                axis = Vector3.Normalize(axis);
                dir = Vector3.Transform(-dir, Quaternion.CreateFromAxisAngle(axis, random.Range(-spread, spread)));
            }
            // With 5 points the weights are 1, 0.75, 0.5 and 0.25, before the final zero.
            float fade = fadeOut ? (float)(n - 1 - i) / (n - 1) : 1f;
            var p = dir * strength * fade;
            if (snapping) p = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z));
            points[i] = Clamp(p, strength);
        }
        points[n - 1] = Vector3.Zero;
    }

    static Vector3 Clamp(Vector3 p, Vector3 s)
    {
        // Vector3.Clamp needs min below max, so a negative strength is made positive first.
        // Clamping comes after snapping, so strength 0.6 limits a value rounded up to 1.
        s = Vector3.Abs(s);
        return Vector3.Clamp(p, -s, s);
    }

    /// <summary>
    /// Draws points in a cube and keeps those inside the unit ball, so directions come out even
    /// rather than favouring the corners. Points near the centre are rejected because dividing by
    /// their length is imprecise; after 16 misses it settles for X.
    /// </summary>
    static Vector3 RandomUnit(GameRandom random)
    {
        for (int i = 0; i < 16; i++)
        {
            var v = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
            float l = v.LengthSquared();
            if (l > 1e-4f && l <= 1f) return v / MathF.Sqrt(l);
        }
        return Vector3.UnitX;
    }

    /// <summary>Sets the value for eased progress <paramref name="e"/>; e == 1 gives the exact end value.</summary>
    internal void Apply(float e)
    {
        switch (kind)
        {
            case TweenKind.Move when transform is { } t: t.Position = Lerp(from, to, e); break;
            case TweenKind.LocalMove when transform is { } t: t.LocalPosition = Lerp(from, to, e); break;
            // Reads the position afresh and replaces only Y, so changes others make to X and Z
            // survive.
            case TweenKind.MoveY when transform is { } t: { var p = t.Position; p.Y = Lerp(from.X, to.X, e); t.Position = p; break; }
            case TweenKind.LocalMoveY when transform is { } t: { var p = t.LocalPosition; p.Y = Lerp(from.X, to.X, e); t.LocalPosition = p; break; }
            case TweenKind.Rotate when transform is { } t: t.Rotation = RotationAt(e); break;
            case TweenKind.LocalRotate when transform is { } t: t.LocalRotation = RotationAt(e); break;
            case TweenKind.Scale when transform is { } t: t.LocalScale = Lerp(from, to, e); break;
            case TweenKind.Shake when transform is { } t: t.LocalPosition = from + ShakeOffset(e); break;
            case TweenKind.Fade when colored is { } g: { var col = g.Color; col.A = Lerp(from.X, to.X, e); g.Color = col; break; }
            case TweenKind.Float: setter?.Invoke(Lerp(from.X, to.X, e)); break;
        }
    }

    Quaternion RotationAt(float e)
    {
        switch (rotateMode)
        {
            // The right-hand quaternion applies first, so the added turn follows the start
            // rotation about world axes; the reverse order below turns about local axes.
            case RotateMode.WorldAxisAdd: return MathX.Euler(Lerp(from, to, e)) * startRotation;
            case RotateMode.LocalAxisAdd: return startRotation * MathX.Euler(Lerp(from, to, e));
            default: return e == 1f ? MathX.Euler(endArg) : MathX.Euler(Lerp(from, to, e));
        }
    }

    Vector3 ShakeOffset(float e)
    {
        // Both ends return no offset, so the target lands exactly on its start position.
        if (e >= 1f || e <= 0f || pointCount == 0) return Vector3.Zero;
        float s = e * pointCount;
        // With 5 points, e = 0.5 gives s = 2.5: halfway from points[1] to points[2]. The Min
        // guards against rounding up to pointCount.
        int k = Math.Min((int)s, pointCount - 1);
        var prev = k == 0 ? Vector3.Zero : points[k - 1];
        return Vector3.Lerp(prev, points[k], s - k);
    }

    /// <summary>Shifts the values by one loop's change (incremental loops).</summary>
    internal void Increment()
    {
        // A range of 0 to 10 becomes 10 to 20. endArg moves along because RotationAt reads it at
        // the exact end.
        var d = to - from;
        from = to;
        to += d;
        endArg += d;
    }

    /// <summary>
    /// Returns b itself at 1, since a + (b - a) can round differently. Weights outside 0..1
    /// extrapolate, which the Back and Elastic curves rely on.
    /// </summary>
    static Vector3 Lerp(Vector3 a, Vector3 b, float e) => e == 1f ? b : e == 0f ? a : a + (b - a) * e;
    static float Lerp(float a, float b, float e) => e == 1f ? b : e == 0f ? a : a + (b - a) * e;
}
