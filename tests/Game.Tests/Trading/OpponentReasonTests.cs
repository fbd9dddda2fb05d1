/*
 * Checks the forms of OpponentDecision that also hand back a reason, and the bubble text that
 * OpponentBubble.TextFor makes from move and reason together. Two tables cover chosen cases, from
 * decision to words. A sweep then compares the moves with rules written out again here, so a
 * change to the decision order must be made in both places.
 */
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

/// <summary>The branch that decided the opponent's move, and the words the table shows for it.</summary>
public class OpponentReasonTests
{
    // roll, itemCount, maxItem, accept, slider, offers so far -> move, reason, words
    public static TheoryData<int, int, int, bool, float, int, OpponentMove, OpponentReason, string> Unprompted => new()
    {
        { 0, 7, 6, false, 0.5f, 3, OpponentMove.Refuse, OpponentReason.TooManyToys, "Too many toys on the table!" },
        { 0, 7, 6, true, 0.5f, 0, OpponentMove.Refuse, OpponentReason.TooManyToys, "Too many toys on the table!" },
        { 6, 3, 6, false, 0.5f, 0, OpponentMove.AskForMore, OpponentReason.WantsMore, "One more toy, please!" },
        { 5, 3, 6, false, 0.5f, 3, OpponentMove.AskForMore, OpponentReason.GaveEnough, "I gave three - your turn!" },
        { 0, 3, 6, true, 0.0f, 5, OpponentMove.Confirm, OpponentReason.PlayerProposed, "Deal!" },
        { 4, 3, 6, false, 0.6f, 3, OpponentMove.Propose, OpponentReason.GoodForPlayer, "Deal?" },
        { 7, 3, 6, false, 0.5f, 3, OpponentMove.Propose, OpponentReason.Chance, "Deal?" },
        { 4, 3, 6, false, 0.6f, 2, OpponentMove.Offer, OpponentReason.Chance, null },
    };

    [Theory, MemberData(nameof(Unprompted))]
    public void An_unprompted_move_names_the_rule_that_decided_it(int roll, int count, int max, bool accept, float slider, int x,
        OpponentMove move, OpponentReason why, string says)
    {
        Assert.Equal(move, OpponentDecision.Unprompted(roll, count, max, accept, slider, x, out var reason));
        Assert.Equal(why, reason);
        // The words need the reason as well as the move: AskForMore has one line for WantsMore and
        // another for GaveEnough. Null means the move is made without words, as for an offer.
        Assert.Equal(says, OpponentBubble.TextFor(move, reason));
    }

    // A count at the maximum is not too many, and a slider at 0 is not unfair: those refusals have other reasons.
    [Theory]
    [InlineData(0, 7, 6, 0.5f, OpponentMove.QuietRefuse, OpponentReason.TooManyToys, "Too many toys on the table!")]
    [InlineData(4, 6, 6, 0.5f, OpponentMove.QuietRefuse, OpponentReason.NothingMore, "No more from me!")]
    [InlineData(0, 2, 6, -0.1f, OpponentMove.QuietRefuse, OpponentReason.NotFair, "That's not fair to me!")]
    [InlineData(4, 2, 6, 0f, OpponentMove.QuietRefuse, OpponentReason.NothingMore, "No more from me!")]
    [InlineData(4, 2, 6, 0.5f, OpponentMove.QuietRefuse, OpponentReason.NothingMore, "No more from me!")]
    [InlineData(0, 6, 6, 0f, OpponentMove.RequestedOffer, OpponentReason.Asked, null)]
    public void A_request_names_its_rule(int roll, int count, int max, float slider, OpponentMove move, OpponentReason why, string says)
    {
        Assert.Equal(move, OpponentDecision.AfterRequest(roll, count, max, slider, out var reason));
        Assert.Equal(why, reason);
        Assert.Equal(says, OpponentBubble.TextFor(move, reason));
    }

    [Fact]
    public void Naming_the_rule_never_changes_the_move()
    {
        // The ranges straddle each limit in the rules: counts on both sides of the maximum of 6,
        // sliders around 0, 0.5 and 70, and offers around the change from two to three.
        for (int roll = 0; roll < 10; roll++)
            for (int count = 0; count <= 8; count++)
                foreach (bool accept in new[] { false, true })
                    foreach (float slider in new[] { -0.1f, 0f, 0.5f, 0.51f, 1f, 71f })
                        for (int x = 0; x <= 4; x++)
                        {
                            Assert.Equal(Reference(roll, count, 6, accept, slider, x), OpponentDecision.Unprompted(roll, count, 6, accept, slider, x, out _));
                            // Only rolls 0 to 4 are compared for a request. Roll 4 refuses at
                            // slider 0.51 and offers at 71, while a count of 7 or a slider of -0.1
                            // refuses on each of them.
                            if (roll < 5)
                                Assert.Equal(count <= 6 && (roll < 4 || slider > 70f) && slider >= 0f ? OpponentMove.RequestedOffer : OpponentMove.QuietRefuse,
                                    OpponentDecision.AfterRequest(roll, count, 6, slider, out _));
                        }
    }

    // The decision rules as the table lists them, outcome by outcome.
    static OpponentMove Reference(int d, int count, int max, bool accept, float v, int x)
    {
        // This has to come before the accept test: with seven toys and a maximum of six, a
        // proposal is refused rather than confirmed.
        if (count > max) return x <= 2 && !accept ? OpponentMove.Offer : OpponentMove.Refuse;
        if (accept) return OpponentMove.Confirm;
        if (d <= 3) return OpponentMove.Offer;
        if (d == 4 && v <= 0.5f) return OpponentMove.Offer;
        // Rolls of 3 or less have already returned, so a slider above 0.5 settles the remaining
        // rolls by offer count alone. Roll 6 at 0.6 therefore never reaches the request below.
        if (v > 0.5f) return x <= 2 ? OpponentMove.Offer : OpponentMove.Propose;
        // Standing before the offer count, this lets roll 6 ask for more with no offers made; roll
        // 5 asks only after three.
        if (d == 6) return OpponentMove.AskForMore;
        if (x <= 2) return OpponentMove.Offer;
        return d == 5 ? OpponentMove.AskForMore : OpponentMove.Propose;
    }
}
