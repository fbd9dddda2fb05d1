using System.Collections.Concurrent;

namespace BubbleBazaar.Engine;

/// <summary>
/// Actions queued from any thread, run on the frame thread during the next frame (after input,
/// before Start and Update), in the order they were queued.
/// </summary>
public sealed class MainThreadExecutor
{
    readonly ConcurrentQueue<Action> queue = new();

    public void Enqueue(Action action)
    {
        if (action is not null) queue.Enqueue(action);
    }

    public int PendingCount => queue.Count;

    internal void RunPending(World world)
    {
        // Only what was queued before this frame began; actions queued while running wait a frame.
        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out var a); i++)
            world.Guard(a, "main-thread action");
    }
}
