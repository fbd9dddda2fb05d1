using System;
using System.Numerics;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

/// <summary>
/// The buttons leave out faces no camera sees: from every pose the trading screen's camera takes, each ray
/// through a grid over each button must meet the lean mesh where it meets the whole one.
/// </summary>
public class TradeButtonCoverTests
{
    public static TheoryData<TradeSymbol> Symbols => new() { TradeSymbol.Plus, TradeSymbol.Check, TradeSymbol.Cross };

    [Theory, MemberData(nameof(Symbols))]
    public void LeanButtonShowsWhatTheWholeOneDid(TradeSymbol symbol)
    {
        var colour = Color.FromHex("#7BE0B0");
        Mesh whole = TradeButtonModels.BuildMesh(symbol, colour, "whole", everything: true);
        Mesh lean = TradeButtonModels.BuildMesh(symbol, colour, "lean");
        // The shadow is sized from the bounds.
        Assert.Equal(whole.Bounds.Min, lean.Bounds.Min);
        Assert.Equal(whole.Bounds.Max, lean.Bounds.Max);
        // The trading pose; also the pop-it pose and halfway, should a screen ever show the table from there.
        var cameras = new[] { GameScene.TradeCameraPosition, GameScene.PopitCameraPosition, Vector3.Lerp(GameScene.PopitCameraPosition, GameScene.TradeCameraPosition, 0.5f) };
        var buttons = new[] { -TradingLevel.ButtonX, 0f, TradingLevel.ButtonX };
        var rows = new[] { TradingLevel.OpponentRowZ, TradingLevel.PlayerRowZ };
        int level = 0;
        for (; whole is not null || lean is not null; whole = whole.Coarse, lean = lean?.Coarse, level++)
        {
            Assert.NotNull(whole);
            Assert.NotNull(lean);
            int hits = 0, misses = 0;
            foreach (var eye in cameras)
                foreach (var x in buttons)
                    foreach (var z in rows)
                    {
                        var at = new Vector3(x, 0, z);
                        const int n = 31;
                        for (int i = 0; i < n; i++)
                            for (int j = 0; j < n; j++)
                            {
                                // Aimed across the button's footprint and a little beyond, at mid height, off
                                // the lathe's seams so that no ray slips between two triangles sharing an edge.
                                var aim = at + new Vector3(-0.5437f + 1.1f * i / (n - 1), 0.15f, -0.5471f + 1.1f * j / (n - 1));
                                var dir = Vector3.Normalize(aim - eye);
                                var origin = eye - at;
                                float a = Nearest(whole, origin, dir), b = Nearest(lean, origin, dir);
                                if (float.IsPositiveInfinity(a)) misses++; else hits++;
                                Assert.True(MathF.Abs(a - b) < 1e-4f || a == b,
                                    $"level {level}, eye {eye}, button {at}, aim {aim}: whole meets at {a}, lean at {b}");
                            }
                    }
            // The grid reaches past the button, so both outcomes are tried.
            Assert.True(hits > 0 && misses > 0);
        }
    }

    /// <summary>Distance to the nearest front-facing triangle along the ray, as the renderer culls back faces.</summary>
    static float Nearest(Mesh m, Vector3 o, Vector3 d)
    {
        float best = float.PositiveInfinity;
        var p = m.Positions;
        var idx = m.Indices;
        for (int k = 0; k + 2 < idx.Length; k += 3)
        {
            Vector3 a = p[idx[k]], b = p[idx[k + 1]], c = p[idx[k + 2]];
            Vector3 e1 = b - a, e2 = c - a;
            if (Vector3.Dot(Vector3.Cross(e1, e2), d) >= 0) continue;
            var h = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, h);
            if (MathF.Abs(det) < 1e-12f) continue;
            var s = o - a;
            float u = Vector3.Dot(s, h) / det;
            if (u < 0 || u > 1) continue;
            var q = Vector3.Cross(s, e1);
            float v = Vector3.Dot(d, q) / det;
            if (v < 0 || u + v > 1) continue;
            float t = Vector3.Dot(e2, q) / det;
            if (t > 0 && t < best) best = t;
        }
        return best;
    }
}
