using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>The retry button of the no-connection panel: closes the panel once the network is back.</summary>
public sealed class Recheck : Behaviour
{
    public GameObject myPanel;

    public void CheckNet()
    {
        if (World.App.InternetReachability != NetworkReachability.NotReachable) myPanel?.SetActive(false);
    }
}
