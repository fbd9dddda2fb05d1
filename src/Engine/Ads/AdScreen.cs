namespace BubbleBazaar.Engine;

/// <summary>Drives the SDK's overlay and views once per frame; lives across scene loads.</summary>
internal sealed class AdScreen : Behaviour
{
    internal MobileAds? Sdk;

    protected internal override void Update() => Sdk?.Tick(World.Time.UnscaledDeltaTime);
}
