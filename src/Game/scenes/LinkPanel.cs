/*
 * Lays out a modal card under the given layer and returns the LinkOpener placed on the modal's
 * root object, which holds the address label and the copy button's caption.
 */
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>The panel that shows a web address the machine could not open, with a button that copies it.</summary>
public static class LinkPanel
{
    public static LinkOpener Build(Transform layer)
    {
        var db = UiKit.Modal(layer, "LinkPanel", new Vector2(620, 520), "OPEN IN A BROWSER", out var card);
        var ct = card.Transform;
        UiKit.Label(ct, "Body", "This device has no browser to open it.\nThe address is:", Theme.BodySize - 4, Theme.TextDark, UiKit.Top, new Vector2(560, 90), new Vector2(0, -100));
        var back = UiKit.Rounded(ct, "AddressBack", Theme.CardTint, UiKit.Center, new Vector2(560, 96), new Vector2(0, 0), radius: 24);
        // Added before the button, whose click handler is this instance's Copy; copyLabel has to
        // wait until the button exists.
        var links = db.AddComponent<LinkOpener>();
        // Starts blank; 530 by 84 centred in the 560 by 96 backing leaves margins of 15 and 6.
        links.address = UiKit.Label(back.Transform, "Address", "", 26, Theme.SecondaryPressed, UiKit.Center, new Vector2(530, 84));
        var copy = UiKit.Button(ct, "Copy", LinkOpener.CopyCaption, ButtonStyle.Primary, UiKit.Bottom, new Vector2(320, 100), new Vector2(0, 40), links.Copy);
        links.copyLabel = UiKit.LabelOf(copy);
        return links;
    }
}
