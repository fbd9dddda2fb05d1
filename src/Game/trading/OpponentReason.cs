namespace BubbleBazaar.Game;

/// <summary>Which branch of the opponent's rules decided its move.</summary>
public enum OpponentReason
{
    /// <summary>The roll of the dice alone.</summary>
    Chance,
    /// <summary>More toys on the table than the opponent tolerates.</summary>
    TooManyToys,
    /// <summary>The player asked for more and the opponent gives it.</summary>
    Asked,
    /// <summary>The player asked for more while the balance is below the slider's range.</summary>
    NotFair,
    /// <summary>The player asked for more and the roll said no.</summary>
    NothingMore,
    /// <summary>The player proposed the deal.</summary>
    PlayerProposed,
    /// <summary>The balance favours the player.</summary>
    GoodForPlayer,
    /// <summary>The roll asks the player for one more toy.</summary>
    WantsMore,
    /// <summary>The opponent has already put down three toys of its own.</summary>
    GaveEnough,
}
