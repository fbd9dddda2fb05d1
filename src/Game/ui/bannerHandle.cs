#pragma warning disable CS8981 // the name is lower-case on purpose
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// Shows or removes the banner advert with the panel it sits on: a panel with <see cref="hide"/> false
/// shows the banner while open and destroys it on close; one with <see cref="hide"/> true destroys it on open.
/// </summary>
public sealed class bannerHandle : Behaviour
{
    public bool hide;

    static bool HasBanner => EngineObject.Alive(AdController.THIS) && AdController.THIS.bannerView is not null;

    protected override void OnEnable()
    {
        if (!HasBanner) return;
        if (hide) AdController.THIS.DestroyBannerAd();
        else AdController.THIS.ShowBanner();
    }

    protected override void OnDisable()
    {
        if (!HasBanner) return;
        if (!hide) AdController.THIS.DestroyBannerAd();
    }
}
