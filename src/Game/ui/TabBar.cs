/*
 * Polls the pages every frame, takes the first active one as shown, and recolours the tabs only
 * when that index differs from the one last painted; tabs and pages must share one order.
 */
using System.Collections.Generic;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>Lights the tab whose page is shown, whoever switched the page.</summary>
public sealed class TabBar : Behaviour
{
    public List<Button> tabs = new();
    public GameObject[] pages = System.Array.Empty<GameObject>();
    /// <summary>
    /// -1 already means that no page is open, so -2 matches no result and forces a repaint on the
    /// first Update after enabling.
    /// </summary>
    int lit = -2;

    protected override void OnEnable() => lit = -2;

    protected override void Update()
    {
        int shown = -1;
        for (int i = 0; i < pages.Length; i++)
            if (pages[i] is not null && pages[i].ActiveSelf) { shown = i; break; }
        if (shown == lit) return;
        lit = shown;
        for (int i = 0; i < tabs.Count; i++)
        {
            var (face, edge, text) = UiKit.Colors(i == shown ? ButtonStyle.Primary : ButtonStyle.White);
            var b = tabs[i];
            var edgeImg = b.GetComponent<Image>();
            if (edgeImg is not null) edgeImg.Color = edge;
            if (b.TargetGraphic is not null) b.TargetGraphic.Color = face;
            var label = UiKit.LabelOf(b);
            if (label is not null) label.Color = text;
        }
    }
}
