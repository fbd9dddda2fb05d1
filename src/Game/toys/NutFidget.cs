namespace BubbleBazaar.Game;

/// <summary>A bolt with nuts to press, a light, a switch and a spinner; pays 50 coins.</summary>
public class NutFidget : CompositeFidget
{
    protected override int Reward => 50;
}
