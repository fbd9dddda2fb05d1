using System.Collections.Generic;

namespace BubbleBazaar.Engine;

/// <summary>
/// The ad inspector: a panel listing every ad unit of the app and the state of its latest advert.
/// It opens only after initialisation and only once at a time.
/// </summary>
public sealed class AdInspector
{
    readonly MobileAds sdk;
    volatile bool open;

    internal AdInspector(MobileAds sdk) { this.sdk = sdk; }

    public bool IsOpen => open;

    public readonly record struct Row(string AdUnitId, AdFormat Format, string State);

    internal void Open(Action<AdError?> callback)
    {
        AdError? error = null;
        if (!sdk.IsInitialized) error = new AdError(AdError.InternalError, "The ad inspector cannot open before the SDK has been initialized.");
        else if (open) error = new AdError(AdError.AlreadyOpen, "The ad inspector is already open.");
        if (error is null)
        {
            open = true;
            sdk.EnsureScreen();
            sdk.Views?.Sync();
        }
        sdk.Post(() => sdk.Invoke(() => callback?.Invoke(error)));
    }

    public void Close() => open = false;

    /// <summary>Every unit the network serves, plus any other unit that was asked for, with its state.</summary>
    public IReadOnlyList<Row> Rows()
    {
        var rows = new List<Row>();
        var latest = new Dictionary<string, AdHandle>(StringComparer.Ordinal);
        foreach (var ad in sdk.LatestAds()) latest[ad.AdUnitId] = ad;
        foreach (var (unit, format) in sdk.Network.RegisteredUnits())
        {
            rows.Add(new Row(unit, format, latest.TryGetValue(unit, out var ad) ? Describe(ad.State) : "Not requested"));
            latest.Remove(unit);
        }
        foreach (var ad in latest.Values)
            rows.Add(new Row(ad.AdUnitId.Length == 0 ? "(empty)" : ad.AdUnitId, ad.Format, Describe(ad.State)));
        return rows;
    }

    static string Describe(AdLoadState s) => s switch
    {
        AdLoadState.Created => "Created",
        AdLoadState.Loading => "Loading",
        AdLoadState.Loaded => "Ready",
        AdLoadState.FailedToLoad => "Failed to load",
        AdLoadState.Showing => "Showing",
        AdLoadState.Shown => "Shown",
        AdLoadState.FailedToShow => "Failed to show",
        _ => "Destroyed",
    };
}
