using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>Hides the hands and the table's toys while the panel carrying it is open.</summary>
public sealed class diasbaleHands : Behaviour
{
    public GameObject hand1, hand2, items;

    protected override void OnEnable() => Show(false);
    protected override void OnDisable() => Show(true);

    void Show(bool on)
    {
        hand1?.SetActive(on);
        hand2?.SetActive(on);
        items?.SetActive(on);
    }
}
