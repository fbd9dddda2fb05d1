namespace BubbleBazaar.Game;

/// <summary>A pencil-shaped fidget with buttons, a switch and a spinner; pays 30 coins.</summary>
public class PencilFidget : CompositeFidget
{
    protected override int Reward => 30;
}
