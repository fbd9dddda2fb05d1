using System.Numerics;

namespace BubbleBazaar.Engine;

/// <summary>
/// The fluent tween calls on transforms and coloured UI objects. Each returns a <see cref="Tween"/> whose
/// settings can be chained; the rules of when tweens run are on <see cref="TweenManager"/>.
/// </summary>
public static class TweenExtensions
{
    static TweenCore New(Transform t, TweenKind kind, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        var c = t.World.Tweens.Rent(kind, t, duration);
        c.endArg = end;
        return c;
    }

    /// <summary>Moves the world position to <paramref name="target"/>.</summary>
    public static Tween DOMove(this Transform t, Vector3 target, float duration) =>
        new(New(t, TweenKind.Move, target, duration));

    public static Tween DOLocalMove(this Transform t, Vector3 target, float duration) =>
        new(New(t, TweenKind.LocalMove, target, duration));

    /// <summary>Moves only the world y; x and z stay free for other changes.</summary>
    public static Tween DOMoveY(this Transform t, float y, float duration) =>
        new(New(t, TweenKind.MoveY, new Vector3(y, 0, 0), duration));

    public static Tween DOLocalMoveY(this Transform t, float y, float duration) =>
        new(New(t, TweenKind.LocalMoveY, new Vector3(y, 0, 0), duration));

    /// <summary>Turns the world rotation to the Euler angles <paramref name="euler"/> (degrees); see <see cref="RotateMode"/>.</summary>
    public static Tween DORotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast)
    {
        var c = New(t, TweenKind.Rotate, euler, duration);
        c.rotateMode = mode;
        return new Tween(c);
    }

    public static Tween DOLocalRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast)
    {
        var c = New(t, TweenKind.LocalRotate, euler, duration);
        c.rotateMode = mode;
        return new Tween(c);
    }

    /// <summary>Scales the local scale to <paramref name="target"/>.</summary>
    public static Tween DOScale(this Transform t, Vector3 target, float duration) =>
        new(New(t, TweenKind.Scale, target, duration));

    public static Tween DOScale(this Transform t, float target, float duration) =>
        new(New(t, TweenKind.Scale, new Vector3(target), duration));

    /// <summary>
    /// Shakes the local position: about <paramref name="vibrato"/> swings per second, each within
    /// <paramref name="strength"/> per axis, each turned off the opposite of the last by up to
    /// <paramref name="randomness"/> degrees, shrinking to nothing when <paramref name="fadeOut"/>, and ending
    /// exactly at the start position. Swings come from the world's seeded random. Its curve is
    /// <see cref="Ease.Linear"/> unless set.
    /// </summary>
    public static Tween DOShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true)
    {
        var c = New(t, TweenKind.Shake, Vector3.Zero, duration);
        c.strength = strength;
        c.vibrato = Math.Max(1, vibrato);
        c.randomness = randomness;
        c.snapping = snapping;
        c.fadeOut = fadeOut;
        c.ease = Ease.Linear;
        return new Tween(c);
    }

    public static Tween DOShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        t.DOShakePosition(duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>Fades the colour's alpha to <paramref name="alpha"/>. The object must be a component (for its world).</summary>
    public static Tween DOFade(this IHasColor target, float alpha, float duration)
    {
        if (target is not Component comp) throw new ArgumentException("DOFade needs a component; use World.Tweens.Fade", nameof(target));
        return comp.World.Tweens.Fade(target, alpha, duration);
    }

    /// <summary>Kills every tween on this transform or UI object; returns how many.</summary>
    public static int DOKill(this Component target, bool complete = false) =>
        target is null ? 0 : target.World.Tweens.Kill(target, complete);
}
