using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>Slides a switch's knob and colours its track from the toggle's state.</summary>
public sealed class SwitchVisual : Behaviour
{
    public Toggle toggle;
    public Image track;
    public RectTransform knob, knobShadow;
    float position = -1;

    // Left edge of the knob on the 120-wide track, off and on.
    public const float Off = 6, On = 62;

    protected override void OnEnable() => position = -1;

    protected override void Update()
    {
        if (toggle is null) return;
        float target = toggle.IsOn ? 1 : 0;
        position = position < 0 ? target : position + MathF.Sign(target - position) * MathF.Min(MathF.Abs(target - position), Time.UnscaledDeltaTime / 0.12f);
        float x = Off + (On - Off) * position;
        if (knob is not null) knob.AnchoredPosition = new Vector2(x, 0);
        if (knobShadow is not null) knobShadow.AnchoredPosition = new Vector2(x, -3);
        if (track is not null) track.Color = Color.Lerp(Theme.Track, Theme.Primary, position);
    }
}
