using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// A screen or panel the menu layer keeps on its stack of open screens. Whoever shows or hides the object
/// (a button, game code, a test), the stack follows, because the entry reports its own activation.
/// </summary>
public sealed class ScreenEntry : Behaviour
{
    internal UIManager ui;

    /// <summary>What the back key does to it; null when the back key passes it by (menu, completion panel).</summary>
    public System.Action back;

    /// <summary>A panel with a backdrop over what is beneath: nothing beneath takes input and the banner dims.</summary>
    public bool modal;

    /// <summary>An advert break (GET READY through the advert's close): the back key does nothing meanwhile.</summary>
    public bool advert;

    /// <summary>On its way out (closing animation): no longer counted as open.</summary>
    public bool Closing { get; internal set; }

    protected override void OnEnable()
    {
        Closing = false;
        ui?.Opened(this);
    }

    protected override void OnDisable() => ui?.Closed(this);
}
