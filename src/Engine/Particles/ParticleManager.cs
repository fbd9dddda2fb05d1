namespace BubbleBazaar.Engine;

/// <summary>
/// Steps every particle effect that is playing or still has live particles, once per frame on scaled
/// time, after the tweens. <see cref="Systems"/> holds the effects the host draws.
/// </summary>
public sealed class ParticleManager
{
    readonly World world;

    internal ParticleManager(World world) { this.world = world; }

    /// <summary>Enabled effects on active objects that are playing or have live particles.</summary>
    public ActiveSet<ParticleSystem> Systems { get; } = new();

    internal void Register(ParticleSystem p) => Systems.Add(p);
    internal void Unregister(ParticleSystem p) => Systems.Remove(p);

    internal void Advance()
    {
        float dt = world.Time.DeltaTime;
        // Walk backwards: a finished effect leaves the set by swapping the last one into its slot.
        for (int i = Systems.Count - 1; i >= 0; i--)
        {
            if (i >= Systems.Count) continue;
            var p = Systems[i];
            if (!p.Step(dt)) Systems.Remove(p);
        }
    }
}
