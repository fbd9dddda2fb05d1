/*
 * Lays one flat, horizontal quad under each shadow-casting renderer and draws them all in a single
 * batch. Draw asks Blob for each renderer's centre, radius and strength, writes four vertices per
 * accepted one into a buffer kept between frames, then hands the filled part to SpriteQuads, which
 * sets the blend and depth states. The texture supplies the soft falloff, and the vertex colour
 * scales its darkness.
 */
using BubbleBazaar.Engine;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XMatrix = Microsoft.Xna.Framework.Matrix;
using XTexture2D = Microsoft.Xna.Framework.Graphics.Texture2D;
using XVector2 = Microsoft.Xna.Framework.Vector2;
using XVector3 = Microsoft.Xna.Framework.Vector3;

namespace BubbleBazaar.Desktop;

/// <summary>
/// A soft round shadow on the ground under every renderer that casts one: a radial-gradient quad sized
/// from the renderer's world bounds, fainter and wider the higher the object floats above the ground.
/// </summary>
public sealed class ShadowRenderer : IDisposable
{
    /// <summary>
    /// Raises the quad just above the ground, since at equal depth the two surfaces would flicker
    /// through each other.
    /// </summary>
    const float Lift = 0.004f;
    readonly GraphicsDevice gd;
    readonly BasicEffect effect;
    readonly XTexture2D blob;
    MeshVertex[] verts = new MeshVertex[64];

    public ShadowRenderer(GraphicsDevice gd)
    {
        this.gd = gd;
        blob = MakeBlob(gd, 64);
        effect = SpriteQuads.Effect(gd, blob);
    }

    /// <summary>Premultiplied black with alpha falling off smoothly from the centre to the rim.</summary>
    static XTexture2D MakeBlob(GraphicsDevice gd, int size)
    {
        var px = new XColor[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1 - d, 0, 1);
                // Smoothstep flattens the slope at centre and rim, so no edge shows: 0.5 stays
                // 0.5, 0.25 drops to about 0.16.
                a = a * a * (3 - 2 * a);
                px[y * size + x] = new XColor(0, 0, 0, a);
            }
        var t = new XTexture2D(gd, size, size);
        t.SetData(px);
        return t;
    }

    public void Draw(World world, XMatrix view, XMatrix proj)
    {
        int count = 0;
        var rs = world.RenderSettings;
        var list = world.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!Blob(rs, r, out var at, out float radius, out float strength)) continue;
            EnsureRoom(count + 1);
            var c = new XColor(strength, strength, strength, strength);
            var centre = Convert.ToXna(at);
            // Corners run in order round the quad, as the shared index list (0-1-2, 0-2-3)
            // requires.
            int v = count * 4;
            verts[v] = Vertex(centre + new XVector3(-radius, 0, -radius), c, 0, 1);
            verts[v + 1] = Vertex(centre + new XVector3(-radius, 0, radius), c, 0, 0);
            verts[v + 2] = Vertex(centre + new XVector3(radius, 0, radius), c, 1, 0);
            verts[v + 3] = Vertex(centre + new XVector3(radius, 0, -radius), c, 1, 1);
            count++;
        }
        if (count == 0) return;

        SpriteQuads.Draw(gd, effect, view, proj, verts, count);
    }

    /// <summary>Where a renderer's shadow lies (its centre on the ground) and how wide and dark it is; false when it casts none.</summary>
    public static bool Blob(RenderSettings rs, Renderer r, out System.Numerics.Vector3 centre, out float radius, out float strength)
    {
        centre = default;
        radius = strength = 0;
        if (!r.CastShadow || r.DrawMesh is null) return false;
        var b = r.WorldBounds;
        // Without a shadow plane the ground is the object's own underside, so height is 0 and the
        // shadow keeps full strength.
        float ground = rs.ShadowPlaneY ?? b.Min.Y;
        float height = MathF.Max(0, b.Min.Y - ground);
        // With a half-width of 1, the radius is 1.15 on the ground and 1.4 at height 1, while
        // strength falls from 0.38 to about 0.21.
        radius = MathF.Max(b.Extents.X, b.Extents.Z) * (1.15f + 0.25f * height);
        // Written as a negation so that a NaN radius is rejected along with zero.
        if (!(radius > 0)) return false;
        strength = 0.38f / (1f + 0.8f * height);
        centre = new System.Numerics.Vector3(b.Center.X, ground + Lift, b.Center.Z);
        return true;
    }

    static MeshVertex Vertex(XVector3 p, XColor c, float u, float v) =>
        new() { Position = p, Normal = XVector3.Up, Color = c, UV = new XVector2(u, v) };

    void EnsureRoom(int quads)
    {
        if (quads * 4 <= verts.Length) return;
        // Resize copies the quads already written this frame; the 17th quad needs 68 vertices, so
        // 64 grows to 128.
        Array.Resize(ref verts, Math.Max(verts.Length * 2, quads * 4));
    }

    public void Dispose()
    {
        effect.Dispose();
        blob.Dispose();
    }
}
