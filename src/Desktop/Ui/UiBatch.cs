using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XTexture2D = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace BubbleBazaar.Desktop;

/// <summary>
/// Collects a frame's textured, coloured triangles in screen pixels (bottom-left origin) as runs that share
/// a texture and a scissor rectangle, then draws each run in one call. Recording and drawing are apart, so
/// the host can tell from <see cref="Signature"/> whether the UI would look any different from last frame
/// without drawing it.
/// </summary>
sealed class UiBatch : IDisposable
{
    readonly GraphicsDevice device;
    readonly BasicEffect effect;
    readonly RasterizerState scissorOn = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[4096];
    short[] indices = new short[6144];
    int vertexCount, indexCount;

    struct Run
    {
        public XTexture2D Texture;
        public Rectangle Scissor;
        public int FirstVertex, VertexCount, FirstIndex, IndexCount;
    }

    readonly List<Run> runs = new();
    XTexture2D texture;
    Rectangle scissor;
    int runVertex, runIndex;
    float screenWidth, screenHeight;
    SignatureHash extra;

    public UiBatch(GraphicsDevice device)
    {
        this.device = device;
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
    }

    public void Begin(float screenWidth, float screenHeight, Rectangle viewport)
    {
        this.screenWidth = screenWidth;
        this.screenHeight = screenHeight;
        runs.Clear();
        texture = null;
        vertexCount = indexCount = runVertex = runIndex = 0;
        scissor = viewport;
        extra = default;
    }

    /// <summary>Mixes into <see cref="End"/>'s hash something the geometry does not show (a texture's contents changing).</summary>
    public void Note(int value) => extra.Add(value);

    public void SetScissor(Rectangle r)
    {
        if (r == scissor) return;
        EndRun();
        scissor = r;
    }

    /// <summary>Makes room for a run of vertices and indices drawn with <paramref name="tex"/>; returns the first vertex's index within its run.</summary>
    public int Reserve(XTexture2D tex, int vcount, int icount)
    {
        if (tex != texture || vertexCount - runVertex + vcount > short.MaxValue)
        {
            EndRun();
            texture = tex;
        }
        if (vertexCount + vcount > vertices.Length) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + vcount));
        if (indexCount + icount > indices.Length) Array.Resize(ref indices, Math.Max(indices.Length * 2, indexCount + icount));
        return vertexCount - runVertex;
    }

    public void Vertex(in VertexPositionColorTexture v) => vertices[vertexCount++] = v;
    public void Index(int i) => indices[indexCount++] = (short)i;

    void EndRun()
    {
        if (indexCount > runIndex && texture is not null)
            runs.Add(new Run { Texture = texture, Scissor = scissor, FirstVertex = runVertex, VertexCount = vertexCount - runVertex, FirstIndex = runIndex, IndexCount = indexCount - runIndex });
        else
        {
            // Nothing to draw with this texture: drop what was reserved.
            vertexCount = runVertex;
            indexCount = runIndex;
        }
        runVertex = vertexCount;
        runIndex = indexCount;
    }

    /// <summary>Ends recording; returns a hash of everything recorded (geometry, colours, textures, scissors).</summary>
    public ulong End()
    {
        EndRun();
        var h = new SignatureHash();
        h.Add(screenWidth); h.Add(screenHeight); h.Add(extra.Value);
        foreach (var x in MemoryMarshal.Cast<VertexPositionColorTexture, ulong>(vertices.AsSpan(0, vertexCount))) h.Add(x);
        foreach (var x in MemoryMarshal.Cast<short, ulong>(indices.AsSpan(0, indexCount & ~3))) h.Add(x);
        for (int i = indexCount & ~3; i < indexCount; i++) h.Add(indices[i]);
        foreach (var r in runs)
        {
            h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(r.Texture));
            h.Add(r.Scissor.X); h.Add(r.Scissor.Y); h.Add(r.Scissor.Width); h.Add(r.Scissor.Height);
            h.Add(r.IndexCount);
        }
        return h.Value;
    }

    /// <summary>Draws what was recorded.</summary>
    public void Submit()
    {
        if (runs.Count == 0) return;
        // y up: the engine's screen convention; the flip to the window's y-down happens here.
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, screenWidth, 0, screenHeight, -1, 1);
        effect.View = Matrix.Identity;
        effect.World = Matrix.Identity;
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = scissorOn;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        foreach (var r in runs)
        {
            device.ScissorRectangle = r.Scissor;
            effect.Texture = r.Texture;
            effect.CurrentTechnique.Passes[0].Apply();
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, r.FirstVertex, r.VertexCount, indices, r.FirstIndex, r.IndexCount / 3);
        }
    }

    public void Dispose()
    {
        effect.Dispose();
        scissorOn.Dispose();
    }
}
