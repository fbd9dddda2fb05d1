#pragma warning disable CS8981 // the name is lower-case on purpose
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>Shows the completion panel's stars, or hides them all on the fail art.</summary>
public sealed class stars : Behaviour
{
    public GameObject[] starz = System.Array.Empty<GameObject>();
    public bool isFail;

    protected override void OnEnable()
    {
        if (starz is null) return;
        foreach (var s in starz)
            if (Alive(s)) s.SetActive(!isFail);
    }
}
