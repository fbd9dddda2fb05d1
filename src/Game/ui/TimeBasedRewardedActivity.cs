using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>Placeholder for a timed rewarded activity; it has nothing to do yet.</summary>
public sealed class TimeBasedRewardedActivity : Behaviour
{
    protected override void Start() { }
}
