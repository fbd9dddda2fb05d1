using System.Numerics;

namespace BubbleBazaar.Engine;

/// <summary>Canvases, UI pointer events and hit tests (placeholder until the UI lands).</summary>
public sealed class UiSystem
{
    readonly World world;
    internal UiSystem(World world) { this.world = world; }
    internal void ProcessPointer() { }
    public bool IsOverUI(Vector2 screenPosition) => false;
}
