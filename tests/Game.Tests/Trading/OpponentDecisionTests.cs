/*
 * Pins the opponent's choices in a trade, its coin reward and its choice range with tables of
 * inputs and expected results. The roll is passed in as an argument, so each row is repeatable
 * without a scene or random numbers. Rows sit on and beside the limits, where a changed comparison
 * would show first.
 */
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

public class OpponentDecisionTests
{
    // roll, itemCount, maxItem, accept, slider, offers so far -> move
    public static TheoryData<int, int, int, bool, float, int, OpponentMove> Unprompted => new()
    {
        { 0, 7, 6, false, 0.5f, 2, OpponentMove.Offer },       // too many toys, few offers yet: still offers
        { 0, 7, 6, false, 0.5f, 3, OpponentMove.Refuse },
        { 0, 7, 6, true, 0.5f, 0, OpponentMove.Refuse },
        { 0, 6, 6, true, 0.5f, 0, OpponentMove.Confirm },      // exactly at maxItem still counts as within it
        { 9, 6, 6, false, 0.2f, 3, OpponentMove.Propose },
        { 0, 3, 6, true, 0.0f, 5, OpponentMove.Confirm },      // a proposal is always confirmed within maxItem
        { 3, 3, 6, false, 0.9f, 5, OpponentMove.Offer },
        { 4, 3, 6, false, 0.5f, 5, OpponentMove.Offer },
        { 4, 3, 6, false, 0.6f, 2, OpponentMove.Offer },
        { 4, 3, 6, false, 0.6f, 3, OpponentMove.Propose },
        { 9, 3, 6, false, 0.6f, 3, OpponentMove.Propose },
        { 6, 3, 6, false, 0.5f, 0, OpponentMove.AskForMore },
        { 5, 3, 6, false, 0.5f, 2, OpponentMove.Offer },
        { 8, 3, 6, false, 0.4f, 1, OpponentMove.Offer },
        { 5, 3, 6, false, 0.5f, 3, OpponentMove.AskForMore },
        { 7, 3, 6, false, 0.5f, 3, OpponentMove.Propose },
        { 9, 3, 6, false, 0.2f, 4, OpponentMove.Propose },
    };

    /// <summary>
    /// The roll is only one input among several. With roll 4 and a slider of 0.5 it offers even
    /// after five offers, but at 0.6 the offer count decides: two offers so far give another offer,
    /// three give a proposal.
    /// </summary>
    [Theory, MemberData(nameof(Unprompted))]
    public void Unprompted_turn_follows_the_decision_table(int roll, int count, int max, bool accept, float slider, int x, OpponentMove expected) =>
        Assert.Equal(expected, OpponentDecision.Unprompted(roll, count, max, accept, slider, x));

    /// <summary>
    /// Too many toys or a slider below 0 refuses even on roll 0; otherwise roll 3 offers, while
    /// roll 4 needs a slider above 70.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 6, 0.5f, OpponentMove.RequestedOffer)]
    [InlineData(4, 2, 6, 0.5f, OpponentMove.QuietRefuse)]   // 0.5 is far below the 70 threshold
    [InlineData(4, 2, 6, 71f, OpponentMove.RequestedOffer)]
    [InlineData(0, 7, 6, 0.5f, OpponentMove.QuietRefuse)]
    [InlineData(0, 2, 6, -0.1f, OpponentMove.QuietRefuse)]
    [InlineData(0, 6, 6, 0.5f, OpponentMove.RequestedOffer)] // exactly at maxItem
    [InlineData(4, 2, 6, 70f, OpponentMove.QuietRefuse)]     // exactly 70 is not above it
    [InlineData(0, 2, 6, 0f, OpponentMove.RequestedOffer)]   // exactly 0 is not below it
    public void After_a_request_for_more(int roll, int count, int max, float slider, OpponentMove expected) =>
        Assert.Equal(expected, OpponentDecision.AfterRequest(roll, count, max, slider));

    /// <summary>
    /// From 0 to 1 the coins are 10 plus 100 times the slider, so 0.25 gives 35; the row below 0
    /// gives nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, 10)]
    [InlineData(0.5f, 60)]
    [InlineData(1f, 110)]
    [InlineData(0.25f, 35)]
    [InlineData(-0.1f, 0)]
    public void Reward_follows_the_slider(float slider, int coins) => Assert.Equal(coins, OpponentDecision.Reward(slider));

    /// <summary>
    /// The rows fix points rather than steps: the change from 4 to 6 comes after level 2 and by
    /// level 6.
    /// </summary>
    [Theory]
    [InlineData(0, 8, 4)]
    [InlineData(2, 8, 4)]
    [InlineData(6, 8, 6)]
    [InlineData(8, 8, 6)]
    [InlineData(30, 8, 8)]
    public void Choice_range_grows_with_the_level(int level, int n, int expected) =>
        Assert.Equal(expected, OpponentDecision.ChoiceRange(level, n));
}
