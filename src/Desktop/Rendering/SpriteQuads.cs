using Microsoft.Xna.Framework.Graphics;
using XMatrix = Microsoft.Xna.Framework.Matrix;

namespace BubbleBazaar.Desktop;

/// <summary>
/// What the scene's two batches of textured quads (blob shadows, particles) draw with: one unlit,
/// vertex-coloured effect, alpha-blended, reading depth without writing it, both faces, clamped sampling.
/// Each quad is four vertices in order round its corners; the index list is the same for every frame, so
/// it is written once, as it grows, not per frame.
/// </summary>
static class SpriteQuads
{
    static int[] indices = System.Array.Empty<int>();

    public static BasicEffect Effect(GraphicsDevice gd, Texture2D texture) =>
        new(gd) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false, Texture = texture };

    public static void Draw(GraphicsDevice gd, BasicEffect effect, in XMatrix view, in XMatrix proj, MeshVertex[] verts, int quads)
    {
        EnsureIndices(quads);
        effect.World = XMatrix.Identity;
        effect.View = view;
        effect.Projection = proj;
        gd.BlendState = BlendState.AlphaBlend;
        gd.DepthStencilState = DepthStencilState.DepthRead;
        gd.RasterizerState = RasterizerState.CullNone;
        gd.SamplerStates[0] = SamplerState.LinearClamp;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            gd.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, verts, 0, quads * 4, indices, 0, quads * 2);
        }
    }

    static void EnsureIndices(int quads)
    {
        if (quads * 6 <= indices.Length) return;
        int from = indices.Length / 6;
        System.Array.Resize(ref indices, System.Math.Max(quads, from * 2) * 6);
        for (int q = from; q < indices.Length / 6; q++)
        {
            int k = q * 6, v = q * 4;
            indices[k] = v; indices[k + 1] = v + 1; indices[k + 2] = v + 2;
            indices[k + 3] = v; indices[k + 4] = v + 2; indices[k + 5] = v + 3;
        }
    }
}
