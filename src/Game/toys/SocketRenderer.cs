using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// The empty socket a board's bubble sits in. While the bubble is up its dome covers the socket's dent, so
/// only the socket's lip, which shows round the bubble, is drawn; once the bubble is popped, the whole dent.
/// </summary>
public sealed class SocketRenderer : Renderer
{
    public Mesh Dent;
    public Mesh Lip;
    public GameObject Bubble;

    public override Mesh DrawMesh => Lip is not null && Bubble is not null && Bubble.ActiveInHierarchy ? Lip : Dent;

    public override void ReleaseHostCopies()
    {
        Dent?.ReleaseHostCopy();
        Lip?.ReleaseHostCopy();
    }

    /// <summary>The triangles of <paramref name="dent"/> at or beyond <paramref name="radius"/> from its axis: its lip.</summary>
    public static Mesh LipOf(Mesh dent, float radius)
    {
        var p = dent.Positions;
        var ix = dent.Indices;
        var kept = new System.Collections.Generic.List<int>();
        float r2 = radius * radius * 0.998f;
        bool Out(int v) => p[v].X * p[v].X + p[v].Y * p[v].Y >= r2;
        for (int t = 0; t + 2 < ix.Length; t += 3)
            if (Out(ix[t]) && Out(ix[t + 1]) && Out(ix[t + 2])) { kept.Add(ix[t]); kept.Add(ix[t + 1]); kept.Add(ix[t + 2]); }
        var lip = new Mesh
        {
            Name = dent.Name + " lip",
            Positions = dent.Positions,
            Normals = dent.Normals,
            UVs = dent.UVs,
            Colors = dent.Colors,
            Indices = kept.ToArray(),
            Bounds = dent.Bounds,
        };
        return lip;
    }
}
