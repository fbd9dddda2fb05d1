using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>Bobs a rectangle gently up and down around where it was placed (menu and logo toys).</summary>
public sealed class Floaty : Behaviour
{
    public float amplitude = 8f;
    public float period = 2.4f;
    public float phase;
    Vector2 home;
    bool homeSet;
    float clock;

    protected override void OnEnable()
    {
        if (Transform is not RectTransform rt) return;
        if (!homeSet) { home = rt.AnchoredPosition; homeSet = true; }
        clock = 0;
    }

    protected override void OnDisable()
    {
        if (homeSet && Transform is RectTransform rt) rt.AnchoredPosition = home;
    }

    protected override void Update()
    {
        if (Transform is not RectTransform rt || !homeSet) return;
        // Wrapped at the period: a float counter that only grows loses its fractions after a long session.
        clock += Time.UnscaledDeltaTime;
        if (period > 0f && clock >= period) clock %= period;
        float a = (clock / period + phase) * MathF.PI * 2f;
        rt.AnchoredPosition = home + new Vector2(0, MathF.Sin(a) * amplitude);
    }
}
