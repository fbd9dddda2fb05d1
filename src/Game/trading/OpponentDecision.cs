namespace BubbleBazaar.Game;

/// <summary>
/// The opponent's decision rules, kept apart from the hand animations so every row of the table can be
/// checked with chosen rolls. <paramref name="slider"/> is the balance slider's displayed value. Each rule
/// can also say which of its branches decided, so the table can tell the player why.
/// </summary>
public static class OpponentDecision
{
    /// <summary>Rule when the player asked for more; <paramref name="roll"/> is 0..4.</summary>
    public static OpponentMove AfterRequest(int roll, int itemCount, int maxItem, float slider) =>
        AfterRequest(roll, itemCount, maxItem, slider, out _);

    public static OpponentMove AfterRequest(int roll, int itemCount, int maxItem, float slider, out OpponentReason why)
    {
        // The threshold really is 70 on the slider's own scale, so it only matters on wide sliders.
        bool offers = itemCount <= maxItem && (roll < 4 || slider > 70f) && slider >= 0f;
        why = offers ? OpponentReason.Asked
            : itemCount > maxItem ? OpponentReason.TooManyToys
            : slider < 0f ? OpponentReason.NotFair
            : OpponentReason.NothingMore;
        return offers ? OpponentMove.RequestedOffer : OpponentMove.QuietRefuse;
    }

    /// <summary>Rule for an unprompted turn; <paramref name="roll"/> is 0..9.</summary>
    public static OpponentMove Unprompted(int roll, int itemCount, int maxItem, bool accept, float slider, int offersSoFar) =>
        Unprompted(roll, itemCount, maxItem, accept, slider, offersSoFar, out _);

    public static OpponentMove Unprompted(int roll, int itemCount, int maxItem, bool accept, float slider, int offersSoFar, out OpponentReason why)
    {
        int d = roll;
        why = OpponentReason.Chance;
        if (itemCount > maxItem) { d = 10; why = OpponentReason.TooManyToys; }
        else if (accept) { d = 9; why = OpponentReason.PlayerProposed; }
        else if (d >= 4 && slider > 0.5f) { d = 9; why = OpponentReason.GoodForPlayer; }
        else if (d <= 4) return OpponentMove.Offer;

        if (d != 6 && offersSoFar <= 2 && !accept) { why = OpponentReason.Chance; return OpponentMove.Offer; }
        if (d <= 6)
        {
            why = d == 6 ? OpponentReason.WantsMore : OpponentReason.GaveEnough;
            return OpponentMove.AskForMore;
        }
        if (d <= 9) return accept ? OpponentMove.Confirm : OpponentMove.Propose;
        return OpponentMove.Refuse;
    }

    /// <summary>How many entries of the toy list the opponent chooses from at a given level.</summary>
    public static int ChoiceRange(int level, int itemCount) => System.Math.Min(level / 3 + 4, itemCount);

    /// <summary>Coins paid for a confirmed trade, from the slider's displayed value.</summary>
    public static int Reward(float slider) => (int)((slider + 0.1f) * 100f);
}
