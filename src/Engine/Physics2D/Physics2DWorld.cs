namespace BubbleBazaar.Engine;

/// <summary>2D physics for point queries (placeholder until the 2D engine lands).</summary>
public sealed class Physics2DWorld
{
    readonly World world;
    internal Physics2DWorld(World world) { this.world = world; }
    internal void Sync() { }
}
