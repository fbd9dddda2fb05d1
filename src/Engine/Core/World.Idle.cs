namespace BubbleBazaar.Engine;

public sealed partial class World
{
    /// <summary>
    /// True when nothing the engine drives is in motion after this frame: no tween running or waiting,
    /// no live particle, no pointer, touch or back-key activity, no scene load or Start pending and no
    /// main-thread work queued. A behaviour's own Update can still change what is drawn (a timer's label,
    /// a bobbing toy), so a host that skips drawing on idle frames also compares what it would draw
    /// with what it drew last; this flag only tells it when that comparison is worth making.
    /// </summary>
    public bool Idle => Quiet(Tweens.Count);

    bool Quiet(int tweens)
    {
        if (tweens > 0 || Scenes.IsLoadPending || pendingStarts.Count > 0 || MainThread.PendingCount > 0) return false;
        var input = Input;
        if (input.PointerDown || input.PointerUp || input.PointerHeld || input.BackPressed || input.TouchCount > 0
            || input.PointerDelta != System.Numerics.Vector2.Zero) return false;
        var systems = Particles.Systems;
        for (int i = 0; i < systems.Count; i++)
            if (systems[i].AliveCount > 0 || systems[i].IsEmitting) return false;
        return true;
    }

    /// <summary>
    /// <see cref="Idle"/> (attract animations aside, <see cref="Tween.SetAmbient"/>), with no focus key or pad
    /// button held, no dynamic body awake, no sequence running and no delayed call due (upkeep aside, <see cref="Behaviour.Upkeep"/>), and no focus ring about to move to a new target: what the last input
    /// started has played out (a behaviour may still animate on its own in Update). The host reports it, so
    /// a driver waits for it instead of guessing how long an input takes.
    /// </summary>
    public bool Settled => Quiet(Tweens.PendingCount) && !Input.NavHeld && Sequences.RunningCount == 0 && Delayed.PendingForeground == 0 && !Physics.AnyAwake
        && !Input.Focus.RehomeDue();
}
