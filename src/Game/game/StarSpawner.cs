using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>Scatters its child rectangles over the screen each time it is shown.</summary>
public sealed class StarSpawner : Behaviour
{
    protected override void OnEnable()
    {
        float w = Screen.Width, h = Screen.Height;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i) is not RectTransform rt) continue;
            float x = Random.Range(-w / 2f, w / 2f);
            float y = Random.Range(-h / 2f, h / 2f);
            rt.AnchoredPosition = new Vector2(x, y);
        }
    }
}
