using Microsoft.Xna.Framework.Graphics;
using XMatrix = Microsoft.Xna.Framework.Matrix;

namespace BubbleBazaar.Desktop;

/// <summary>
/// What the scene's two batches of textured quads (blob shadows, particles) draw with: one unlit,
/// vertex-coloured effect, alpha-blended, reading depth without writing it, both faces, clamped sampling.
/// </summary>
static class SpriteQuads
{
    public static BasicEffect Effect(GraphicsDevice gd, Texture2D texture) =>
        new(gd) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false, Texture = texture };

    public static void Draw(GraphicsDevice gd, BasicEffect effect, in XMatrix view, in XMatrix proj, MeshVertex[] verts, int[] indices, int quads)
    {
        Prepare(gd, effect, view, proj);
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            gd.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, verts, 0, quads * 4, indices, 0, quads * 2);
        }
    }

    public static void Draw(GraphicsDevice gd, BasicEffect effect, in XMatrix view, in XMatrix proj, MeshVertex[] verts, short[] indices, int quads)
    {
        Prepare(gd, effect, view, proj);
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            gd.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, verts, 0, quads * 4, indices, 0, quads * 2);
        }
    }

    static void Prepare(GraphicsDevice gd, BasicEffect effect, in XMatrix view, in XMatrix proj)
    {
        effect.World = XMatrix.Identity;
        effect.View = view;
        effect.Projection = proj;
        gd.BlendState = BlendState.AlphaBlend;
        gd.DepthStencilState = DepthStencilState.DepthRead;
        gd.RasterizerState = RasterizerState.CullNone;
        gd.SamplerStates[0] = SamplerState.LinearClamp;
    }
}
