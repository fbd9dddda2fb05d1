namespace BubbleBazaar.Engine;

/// <summary>Runs every tween of the world (placeholder until the tween engine lands).</summary>
public sealed class TweenManager
{
    readonly World world;
    internal TweenManager(World world) { this.world = world; }
    internal void Advance() { }
    internal void OnDestroyed(Component c) { }
}
