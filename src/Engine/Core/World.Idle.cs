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
    public bool Idle
    {
        get
        {
            if (Tweens.Count > 0 || Scenes.IsLoadPending || pendingStarts.Count > 0 || MainThread.PendingCount > 0) return false;
            var input = Input;
            if (input.PointerDown || input.PointerUp || input.PointerHeld || input.BackPressed || input.TouchCount > 0
                || input.PointerDelta != System.Numerics.Vector2.Zero) return false;
            var systems = Particles.Systems;
            for (int i = 0; i < systems.Count; i++)
                if (systems[i].AliveCount > 0 || systems[i].IsEmitting) return false;
            return true;
        }
    }
}
