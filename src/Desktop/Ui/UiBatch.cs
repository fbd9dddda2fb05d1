using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XTexture2D = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace BubbleBazaar.Desktop;

/// <summary>
/// Collects textured, coloured triangles in screen pixels (bottom-left origin) and draws them in as few
/// calls as the texture and scissor changes allow.
/// </summary>
sealed class UiBatch : IDisposable
{
    readonly GraphicsDevice device;
    readonly BasicEffect effect;
    readonly RasterizerState scissorOn = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[4096];
    short[] indices = new short[6144];
    int vertexCount, indexCount;
    XTexture2D texture;
    Rectangle scissor;

    public UiBatch(GraphicsDevice device)
    {
        this.device = device;
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
    }

    public void Begin(float screenWidth, float screenHeight)
    {
        // y up: the engine's screen convention; the flip to the window's y-down happens here.
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, screenWidth, 0, screenHeight, -1, 1);
        effect.View = Matrix.Identity;
        effect.World = Matrix.Identity;
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = scissorOn;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        texture = null;
        vertexCount = indexCount = 0;
        scissor = device.Viewport.Bounds;
        device.ScissorRectangle = scissor;
    }

    public void SetScissor(Rectangle r)
    {
        if (r == scissor) return;
        Flush();
        scissor = r;
        device.ScissorRectangle = r;
    }

    /// <summary>Makes room for a run of vertices and indices drawn with <paramref name="tex"/>; returns the first vertex index.</summary>
    public int Reserve(XTexture2D tex, int vcount, int icount)
    {
        if (tex != texture || vertexCount + vcount > short.MaxValue || indexCount + icount > indices.Length * 4)
        {
            Flush();
            texture = tex;
        }
        if (vertexCount + vcount > vertices.Length) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + vcount));
        if (indexCount + icount > indices.Length) Array.Resize(ref indices, Math.Max(indices.Length * 2, indexCount + icount));
        return vertexCount;
    }

    public void Vertex(in VertexPositionColorTexture v) => vertices[vertexCount++] = v;
    public void Index(int i) => indices[indexCount++] = (short)i;

    public void Flush()
    {
        if (indexCount == 0 || texture is null) { vertexCount = indexCount = 0; return; }
        effect.Texture = texture;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, vertexCount, indices, 0, indexCount / 3);
        }
        vertexCount = indexCount = 0;
    }

    public void Dispose()
    {
        effect.Dispose();
        scissorOn.Dispose();
    }
}
