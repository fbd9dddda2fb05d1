namespace BubbleBazaar.Engine;

/// <summary>Advances particle effects (placeholder until particles land).</summary>
public sealed class ParticleManager
{
    readonly World world;
    internal ParticleManager(World world) { this.world = world; }
    internal void Advance() { }
}
