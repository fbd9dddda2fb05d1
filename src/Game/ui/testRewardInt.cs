#pragma warning disable CS8981 // the name is lower-case on purpose
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>Placeholder for a rewarded-interstitial test button; nothing shows it.</summary>
public sealed class testRewardInt : Behaviour
{
    public GameObject StartBtn;

    public void CallReawrdInt() { }
}
