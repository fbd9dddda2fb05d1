/*
 * OnEnable rewinds num and i, then Update shows num rounded and, once it drops below a half, hides
 * the panel a single time.
 */
using System.Globalization;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>A three-two-one countdown that hides its panel about 2.95 s after it becomes active.</summary>
public sealed class CountdownTimer : Behaviour
{
    public float num = 4f;
    public Text txt;
    public int i;
    public GameObject panel;

    public const float StartValue = 3.45f;

    protected override void OnEnable()
    {
        num = StartValue;
        i = 0;
    }

    protected override void Update()
    {
        if (num >= 0.5f)
        {
            // Halves round up: 3.45 down to 2.5 reads 3, and 0.5 still reads 1, so 0 is never
            // shown.
            int shown = (int)MathF.Round(num, MidpointRounding.AwayFromZero);
            if (txt is not null) txt.Value = shown.ToString(CultureInfo.InvariantCulture);
            num -= Time.DeltaTime;
        }
        else if (i == 0)
        {
            panel?.SetActive(false);
            i++;
        }
    }
}
