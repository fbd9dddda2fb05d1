namespace BubbleBazaar.Game;

/// <summary>Who sits across the pop-it: the computer at one of three strengths, or a second player on the same screen.</summary>
public enum DuelLevel
{
    Easy,
    Normal,
    Hard,
    TwoPlayers,
}
