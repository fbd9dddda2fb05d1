/*
 * Rasterises four shapes into a 128 by 128 atlas once, at construction, and on each draw rebuilds
 * four vertices per particle for SpriteQuads to submit. Coverage defines the shapes, MakeAtlas
 * samples it, and Draw picks a cell by the same bit arithmetic, so those two must agree on the
 * layout. The vertex array is kept between frames and may hold old vertices past the current
 * quads, so the quad count goes with it.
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
/// Draws every live particle of the world's particle effects as a camera-facing sprite (square confetti,
/// disc, star or sparkle, from one generated atlas), spun by the particle's rotation, in a single batch
/// after the scene's surfaces.
/// </summary>
public sealed class ParticleRenderer : IDisposable
{
    const int Cell = 64;
    readonly GraphicsDevice gd;
    readonly BasicEffect effect;
    readonly XTexture2D atlas;
    MeshVertex[] verts = new MeshVertex[1024];

    public ParticleRenderer(GraphicsDevice gd)
    {
        this.gd = gd;
        atlas = MakeAtlas(gd);
        effect = SpriteQuads.Effect(gd, atlas);
    }

    /// <summary>Coverage (0..1) of each shape at a point of its cell, centre (0, 0), edge at radius 1.</summary>
    public static float Coverage(ParticleShape shape, float x, float y)
    {
        switch (shape)
        {
            case ParticleShape.Circle:
                // A radius of 0.92 leaves about 2.5 clear texels before the cell's edge, as 0.08 *
                // 32 = 2.56.
                return x * x + y * y <= 0.92f * 0.92f ? 1f : 0f;
            case ParticleShape.Star:
            {
                float r = MathF.Sqrt(x * x + y * y);
                float a = MathF.Atan2(x, y);                       // 0 at the top
                float sector = MathF.PI * 2 / 5;
                // The second remainder is needed because % keeps the sign of a. Along -y, a is 180
                // degrees, 180 mod 72 = 36, so k = 0 and the edge is 0.95, a tip; along +y, k = 1
                // and the edge is 0.42, a notch. Row 0 of the cell is -y, so the star points up.
                float k = MathF.Abs(((a % sector) + sector) % sector - sector / 2) / (sector / 2);   // 0 at a tip, 1 between tips
                float edge = MathX.Lerp(0.95f, 0.42f, k);
                return r <= edge ? 1f : 0f;
            }
            case ParticleShape.Sparkle:
            {
                float ax = MathF.Abs(x), ay = MathF.Abs(y);
                // Gives four concave points: along an axis it reaches 0.97 squared, about 0.94,
                // but on the diagonal only about 0.24 in x and y.
                return MathF.Sqrt(ax) + MathF.Sqrt(ay) <= 0.97f ? 1f : 0f;
            }
            default:
            {
                // Rounded square confetti.
                float dx = MathF.Max(MathF.Abs(x) - 0.55f, 0), dy = MathF.Max(MathF.Abs(y) - 0.55f, 0);
                return dx * dx + dy * dy <= 0.3f * 0.3f ? 1f : 0f;
            }
        }
    }

    /// <summary>2x2 cells (quad, circle, star, sparkle), white, premultiplied, 4x4 supersampled edges.</summary>
    static XTexture2D MakeAtlas(GraphicsDevice gd)
    {
        var px = new XColor[4 * Cell * Cell];
        for (int s = 0; s < 4; s++)
        {
            // Bit 0 selects the column and bit 1 the row, so s = 2 starts at (0, 64).
            int ox = (s & 1) * Cell, oy = (s >> 1) * Cell;
            for (int y = 0; y < Cell; y++)
                for (int x = 0; x < Cell; x++)
                {
                    float sum = 0;
                    for (int sy = 0; sy < 4; sy++)
                        for (int sx = 0; sx < 4; sx++)
                        {
                            float fx = (x + (sx + 0.5f) / 4) / Cell * 2 - 1, fy = (y + (sy + 0.5f) / 4) / Cell * 2 - 1;
                            sum += Coverage((ParticleShape)s, fx, fy);
                        }
                    float a = sum / 16f;
                    px[(oy + y) * 2 * Cell + ox + x] = new XColor(a, a, a, a);
                }
        }
        var t = new XTexture2D(gd, 2 * Cell, 2 * Cell);
        t.SetData(px);
        return t;
    }

    public void Draw(World world, Camera cam, XMatrix view, XMatrix proj)
    {
        var systems = world.Particles.Systems;
        int n = 0;
        for (int i = 0; i < systems.Count; i++) n += systems[i].AliveCount;
        if (n == 0) return;
        // Grows to the exact need and never shrinks; the loop below relies on each system yielding
        // no more particles than its AliveCount.
        if (verts.Length < n * 4) verts = new MeshVertex[n * 4];

        var right = Convert.ToXna(cam.Transform.Right);
        var up = Convert.ToXna(cam.Transform.Up);
        int q = 0;
        for (int s = 0; s < systems.Count; s++)
        {
            var sys = systems[s];
            int shape = Math.Clamp((int)sys.Shape, 0, 3);
            float u0 = (shape & 1) * 0.5f, v0 = (shape >> 1) * 0.5f;
            foreach (ref readonly var p in sys.Particles)
            {
                float h = p.Size * 0.5f;
                // Written as a negation so that a NaN size is skipped along with zero and negative
                // ones.
                if (!(h > 0)) continue;
                float rad = p.Rotation * MathX.Deg2Rad;
                float c = MathF.Cos(rad) * h, sn = MathF.Sin(rad) * h;
                var ax = right * c + up * sn;        // the sprite's rotated x half-axis
                var ay = up * c - right * sn;        // and y half-axis
                var centre = Convert.ToXna(p.Position);
                var col = Convert.Premultiplied(p.Color);
                // Counts from q, not the particle index, so skipped particles leave no gaps.
                int v = q * 4;
                // Corners run bottom-left, top-left, top-right, bottom-right; v grows downwards,
                // so the bottom corners take v0 + 0.5.
                verts[v] = new MeshVertex { Position = centre - ax - ay, Color = col, UV = new XVector2(u0, v0 + 0.5f), Normal = XVector3.Backward };
                verts[v + 1] = new MeshVertex { Position = centre - ax + ay, Color = col, UV = new XVector2(u0, v0), Normal = XVector3.Backward };
                verts[v + 2] = new MeshVertex { Position = centre + ax + ay, Color = col, UV = new XVector2(u0 + 0.5f, v0), Normal = XVector3.Backward };
                verts[v + 3] = new MeshVertex { Position = centre + ax - ay, Color = col, UV = new XVector2(u0 + 0.5f, v0 + 0.5f), Normal = XVector3.Backward };
                q++;
            }
        }
        if (q == 0) return;

        SpriteQuads.Draw(gd, effect, view, proj, verts, q);
    }

    public void Dispose()
    {
        effect.Dispose();
        atlas.Dispose();
    }
}
