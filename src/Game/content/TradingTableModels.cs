using System;
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>The four table models of the trading view, all sharing one top size so the drop zone fits each.</summary>
public static class TradingTableModels
{
    public const float Width = 4.6f, Depth = 5.0f, TopThickness = 0.3f;
    public static readonly string[] Names = { "Classic", "Candy", "Mint", "Royal" };

    /// <summary>Builds table <paramref name="index"/> with its top surface at y = 0.</summary>
    public static GameObject Build(World world, int index, Transform parent)
    {
        var go = world.Create("Table" + Names[index], parent);
        var kit = new MeshKit();
        var flat = new MeshKit();
        var top = Top(index);
        var (body, inlay, leg) = Colours(index);
        // The flat tops are most of the table's pixels: cut finely, they are lit per vertex with the same
        // broad shine; the bevels and sides, whose normals turn within a few pixels, stay lit per pixel.
        var inlayOutline = Inlay(index);
        var (inlayTop, inlayRest) = LowSlab.BuildApart(inlayOutline, 0.04f, TopCell);
        var (bodyTop, bodyRest) = LowSlab.BuildApart(top, TopThickness, TopCell, hidden: inlayOutline);
        flat.Add(inlayTop, inlay, Vector3.Zero);
        flat.Add(bodyTop, body, new Vector3(0, -TopThickness / 2f, 0));
        // Nearest the camera first: the inlay and its decorations hide most of the top, and the top hides
        // most of the legs, so the depth test drops those pixels before they are shaded.
        kit.Add(inlayRest, inlay, Vector3.Zero);
        Decorate(index, kit);
        kit.Add(bodyRest, body, new Vector3(0, -TopThickness / 2f, 0));
        var legMesh = ToyShapes.RoundedCylinder(0.22f, 3.2f, 0.06f, 20);
        foreach (var (x, z) in new[] { (-1.6f, -1.8f), (1.6f, -1.8f), (-1.6f, 1.8f), (1.6f, 1.8f) })
            kit.Add(legMesh, leg, new Vector3(x, -3.5f, z));
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = kit.ToMesh(go.Name);
        r.SharedMaterial = Surface(index, go.Name);
        var flatGo = world.Create(go.Name + "Top", go.Transform);
        var fr = flatGo.AddComponent<MeshRenderer>();
        fr.Mesh = flat.ToMesh(flatGo.Name);
        fr.SharedMaterial = Surface(index, flatGo.Name);
        fr.SharedMaterial.LitPerVertex = true;
        return go;
    }

    /// <summary>
    /// Seen from above, the top faces the key light: ambient, key, fill and rim add up to about 1.5 there, so
    /// the base is scaled down to keep the top's own colour, and the shine is faint and broad so no large
    /// flat area clips to white.
    /// </summary>
    public static Material Surface(int index, string name) => index == 3
        ? new Material(name) { Color = new Color(TopGain, TopGain, TopGain), Specular = 0.22f, Shininess = 24f, Rim = new Color(1, 0.9f, 0.7f, 0.15f) }
        : new Material(name) { Color = new Color(TopGain, TopGain, TopGain), Specular = 0.1f, Shininess = 10f, Rim = new Color(1, 1, 1, 0.08f) };

    /// <summary>
    /// About the largest triangle of the flat tops (world units): the shine, faint and broad, lit at vertices
    /// this far apart looks the same as lit per pixel (finer cuts changed no pixel by more than a step).
    /// About the outline's own point spacing, so the bevels and sides are not cut further.
    /// </summary>
    public const float TopCell = 0.5f;

    /// <summary>Base colour scale of every table: the lit top then shows its palette colour.</summary>
    public const float TopGain = 0.66f;

    static PopitOutline Top(int i) => i switch
    {
        1 => PopitOutline.RoundedRect(Width, Depth, 2.2f),
        2 => PopitOutline.RoundedRect(Width, Depth, 0.5f),
        _ => PopitOutline.RoundedRect(Width, Depth, 0.9f),
    };

    /// <summary>The coloured top of table <paramref name="i"/> inside its border (x, z): where toys may rest.</summary>
    public static PopitOutline Inlay(int i) => i switch
    {
        1 => PopitOutline.RoundedRect(Width - 0.6f, Depth - 0.6f, 1.9f),
        2 => PopitOutline.RoundedRect(Width - 0.5f, Depth - 0.5f, 0.3f),
        3 => PopitOutline.RoundedRect(Width - 0.7f, Depth - 0.7f, 0.6f),
        _ => PopitOutline.RoundedRect(Width - 0.5f, Depth - 0.5f, 0.7f),
    };

    public static (Color body, Color inlay, Color leg) Colours(int i) => i switch
    {
        1 => (Color.FromHex("#FF9BC4"), Color.FromHex("#FFE3EE"), Color.FromHex("#FF7FB0")),
        2 => (Color.FromHex("#7FD8BE"), Color.FromHex("#D9F7EE"), Color.FromHex("#5CBFA3")),
        3 => (Color.FromHex("#F2C14E"), Color.FromHex("#B9A3F5"), Color.FromHex("#E0AE3C")),
        _ => (Color.FromHex("#D9A274"), Color.FromHex("#EBC49B"), Color.FromHex("#B98258")),
    };

    static void Decorate(int i, MeshKit kit)
    {
        switch (i)
        {
            case 1: // candy dots round the rim, following its rounded corners
            {
                var dot = ToyShapes.Dome(0.12f, 0.06f, 14);
                var colours = ToyMaterials.Rainbow;
                const float inset = 0.16f;
                var ring = PopitOutline.RoundedRect(Width - 2 * inset, Depth - 2 * inset, 2.2f - inset).Points;
                float length = 0;
                for (int k = 0; k < ring.Length; k++) length += Vector2.Distance(ring[k], ring[(k + 1) % ring.Length]);
                int n = (int)MathF.Round(length / 0.62f);
                float step = length / n, next = 0, walked = 0;
                int placed = 0;
                for (int k = 0; k < ring.Length && placed < n; k++)
                {
                    var a = ring[k];
                    var b = ring[(k + 1) % ring.Length];
                    float seg = Vector2.Distance(a, b);
                    while (next <= walked + seg && placed < n)
                    {
                        var at = Vector2.Lerp(a, b, seg > 0 ? (next - walked) / seg : 0);
                        kit.Add(dot, colours[placed % colours.Length], new Vector3(at.X, 0.02f, at.Y));
                        placed++;
                        next += step;
                    }
                    walked += seg;
                }
                break;
            }
            case 2: // a soft stripe across the middle
                kit.Add(LowSlab.Build(PopitOutline.RoundedRect(Width - 1.2f, 0.25f, 0.12f), 0.05f), Color.FromHex("#FFFFFF"), new Vector3(0, 0.02f, 0));
                break;
            case 3: // a star in the middle of the royal table
                kit.Add(LowSlab.Build(PopitOutline.Star(1.4f), 0.05f), Color.FromHex("#FFE7A0"), new Vector3(0, 0.03f, 0));
                break;
        }
    }
}
