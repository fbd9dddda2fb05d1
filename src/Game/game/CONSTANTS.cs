namespace BubbleBazaar.Game;

/// <summary>Names of the three stored keys that many parts of the game share.</summary>
public static class CONSTANTS
{
    public static readonly string COINS = "COINS";
    public static readonly string SOUND = "SOUND";
    public static readonly string VIBRATION = "VIBRATION";
}
