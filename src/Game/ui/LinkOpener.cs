using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// Opens the game's web links. A second press of the same link within a moment is ignored (one opener per
/// press, not ten); when the machine has nothing that opens addresses, the panel it sits on shows the
/// address to read and copy instead.
/// </summary>
public sealed class LinkOpener : Behaviour
{
    public Text address;
    public Text copyLabel;

    /// <summary>Seconds during which a repeated press of the same link does nothing.</summary>
    public const float RepeatSeconds = 1.5f;

    public const string CopyCaption = "COPY", CopiedCaption = "COPIED!";

    string lastUrl;
    float lastAt = float.NegativeInfinity;

    public void Open(string url)
    {
        float now = World.Time.UnscaledTime;
        if (url == lastUrl && now - lastAt < RepeatSeconds) return;
        lastUrl = url;
        lastAt = now;
        if (World.App.OpenUrl(url)) return;
        if (address is not null) address.Value = url;
        if (copyLabel is not null) copyLabel.Value = CopyCaption;
        if (!GameObject.ActiveSelf) UiKit.OpenModal(GameObject);
    }

    /// <summary>The panel's COPY button.</summary>
    public void Copy()
    {
        if (address is null) return;
        if (World.Platform.Clipboard?.SetText(address.Value) == true && copyLabel is not null) copyLabel.Value = CopiedCaption;
    }
}
