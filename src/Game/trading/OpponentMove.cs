namespace BubbleBazaar.Game;

/// <summary>What the trading opponent does when its turn comes.</summary>
public enum OpponentMove
{
    /// <summary>Puts down a toy of its own without being asked.</summary>
    Offer,
    /// <summary>Puts down a toy because the player asked for more.</summary>
    RequestedOffer,
    AskForMore,
    Propose,
    Confirm,
    Refuse,
    /// <summary>Refuses a request for more without a particle burst.</summary>
    QuietRefuse,
}
