using System.Collections.Generic;
using System.Numerics;

namespace BubbleBazaar.Game;

/// <summary>Places bubbles on a pop-it face: hex-packed rows, top row first, clipped to the outline.</summary>
public static class PopitLayout
{
    /// <summary>
    /// Bubble centres in rows of spacing <paramref name="cell"/>, keeping those whose lip stays clear of
    /// the rounded rim. Rows run top to bottom, each left to right.
    /// </summary>
    public static List<Vector2> Grid(PopitOutline outline, float cell, float radius, float rim, out List<int> rowOfBubble)
    {
        var result = new List<Vector2>();
        rowOfBubble = new List<int>();
        float rowStep = cell * 0.866f;
        float halfH = outline.Height / 2f + cell, halfW = outline.Width / 2f + cell;
        int rows = (int)MathF.Ceiling(halfH / rowStep);
        float clearance = radius * PopitBubbleMesh.LipScale + rim * 0.9f;
        int row = 0;
        for (int ri = rows; ri >= -rows; ri--)
        {
            float y = ri * rowStep;
            float offset = (ri & 1) == 0 ? 0 : cell / 2f;
            int cols = (int)MathF.Ceiling(halfW / cell) + 1;
            bool any = false;
            for (int ci = -cols; ci <= cols; ci++)
            {
                var p = new Vector2(ci * cell + offset, y);
                if (!outline.Contains(p) || outline.DistanceToEdge(p) < clearance) continue;
                result.Add(p);
                rowOfBubble.Add(row);
                any = true;
            }
            if (any) row++;
        }
        return result;
    }
}
