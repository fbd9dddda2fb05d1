using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XTexture2D = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace BubbleBazaar.Desktop;

/// <summary>
/// Collects a frame's textured, coloured triangles in screen pixels (bottom-left origin) as pieces (one
/// graphic each, or its shadow) and draws them in runs that share a texture and a scissor rectangle, one
/// call a run. A piece joins an earlier run of its kind when nothing recorded since then overlaps it, so
/// the picture is the one drawing in recorded order gives (<see cref="UiRunPlan"/>). Recording and drawing are apart, so
/// the host can tell from <see cref="Signature"/> whether the UI would look any different from last frame
/// without drawing it.
/// </summary>
sealed class UiBatch : IDisposable
{
    readonly GraphicsDevice device;
    readonly BasicEffect effect;
    readonly RasterizerState scissorOn = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    // As recorded, piece by piece; then in drawing order, run by run.
    VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[4096], drawVertices = new VertexPositionColorTexture[4096];
    short[] indices = new short[6144], drawIndices = new short[6144];
    int vertexCount, indexCount;
    readonly UiRunPlan plan = new();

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
        plan.Clear();
        texture = null;
        vertexCount = indexCount = runVertex = runIndex = 0;
        scissor = viewport;
        extra = default;
    }

    /// <summary>Mixes into <see cref="End"/>'s hash something the geometry does not show (a texture's contents changing).</summary>
    public void Note(int value) => extra.Add(value);

    /// <summary>Starts a new piece: what follows may be drawn in another run than what came before.</summary>
    public void Split() => EndRun();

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
        {
            var lo = new Vector2(float.MaxValue);
            var hi = new Vector2(float.MinValue);
            for (int i = runVertex; i < vertexCount; i++)
            {
                var p = vertices[i].Position;
                lo = Vector2.Min(lo, new Vector2(p.X, p.Y));
                hi = Vector2.Max(hi, new Vector2(p.X, p.Y));
            }
            plan.Add(texture, scissor, lo.X, lo.Y, hi.X, hi.Y, runVertex, vertexCount - runVertex, runIndex, indexCount - runIndex);
        }
        else
        {
            // Nothing to draw with this texture: drop what was reserved.
            vertexCount = runVertex;
            indexCount = runIndex;
        }
        runVertex = vertexCount;
        runIndex = indexCount;
    }

    /// <summary>Copies the pieces into drawing order, one run for each of the plan's, split where a run outgrows 16-bit indices.</summary>
    void Gather()
    {
        if (drawVertices.Length < vertices.Length) drawVertices = new VertexPositionColorTexture[vertices.Length];
        if (drawIndices.Length < indices.Length) drawIndices = new short[indices.Length];
        int v = 0, ix = 0;
        for (int r = 0; r < plan.RunCount; r++)
        {
            int runV = v, runI = ix;
            XTexture2D tex = null;
            Rectangle sc = default;
            for (int p = plan.FirstPiece(r); p >= 0; p = plan.NextPiece(p))
            {
                ref readonly var piece = ref plan.Piece(p);
                tex = (XTexture2D)piece.Key;
                sc = piece.Scissor;
                if (v - runV + piece.VertexCount > short.MaxValue)
                {
                    runs.Add(new Run { Texture = tex, Scissor = sc, FirstVertex = runV, VertexCount = v - runV, FirstIndex = runI, IndexCount = ix - runI });
                    runV = v; runI = ix;
                }
                Array.Copy(vertices, piece.FirstVertex, drawVertices, v, piece.VertexCount);
                int shift = v - runV;
                for (int i = 0; i < piece.IndexCount; i++) drawIndices[ix + i] = (short)(indices[piece.FirstIndex + i] + shift);
                v += piece.VertexCount;
                ix += piece.IndexCount;
            }
            if (ix > runI) runs.Add(new Run { Texture = tex, Scissor = sc, FirstVertex = runV, VertexCount = v - runV, FirstIndex = runI, IndexCount = ix - runI });
        }
        drawVertexCount = v;
        drawIndexCount = ix;
    }

    int drawVertexCount, drawIndexCount;

    /// <summary>Ends recording; returns a hash of everything recorded (geometry, colours, textures, scissors), or 0 without <paramref name="hash"/>.</summary>
    public ulong End(bool hash = true)
    {
        EndRun();
        Gather();
        if (!hash) return 0;
        var h = new SignatureHash();
        h.Add(screenWidth); h.Add(screenHeight); h.Add(extra.Value);
        foreach (var x in MemoryMarshal.Cast<VertexPositionColorTexture, ulong>(drawVertices.AsSpan(0, drawVertexCount))) h.Add(x);
        foreach (var x in MemoryMarshal.Cast<short, ulong>(drawIndices.AsSpan(0, drawIndexCount & ~3))) h.Add(x);
        for (int i = drawIndexCount & ~3; i < drawIndexCount; i++) h.Add(drawIndices[i]);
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
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, drawVertices, r.FirstVertex, r.VertexCount, drawIndices, r.FirstIndex, r.IndexCount / 3);
        }
    }

    public void Dispose()
    {
        effect.Dispose();
        scissorOn.Dispose();
    }
}
