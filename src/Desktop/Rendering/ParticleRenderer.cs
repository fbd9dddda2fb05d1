using BubbleBazaar.Engine;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XMatrix = Microsoft.Xna.Framework.Matrix;
using XTexture2D = Microsoft.Xna.Framework.Graphics.Texture2D;
using XVector2 = Microsoft.Xna.Framework.Vector2;
using XVector3 = Microsoft.Xna.Framework.Vector3;

namespace BubbleBazaar.Desktop;

/// <summary>One particle to draw: a round, camera-facing quad.</summary>
public struct ParticleQuad
{
    public System.Numerics.Vector3 Position;
    public float Size;
    public Engine.Color Color;
}

/// <summary>Anything that has live particles to show this frame.</summary>
public interface IParticleSource
{
    void Collect(List<ParticleQuad> into);
}

/// <summary>Draws particles as soft round quads facing the camera, in one batch, after the scene's surfaces.</summary>
public sealed class ParticleRenderer : IDisposable
{
    readonly GraphicsDevice gd;
    readonly BasicEffect effect;
    readonly XTexture2D dot;
    readonly List<ParticleQuad> quads = new();
    readonly List<IParticleSource> sources = new();
    MeshVertex[] verts = new MeshVertex[256];
    int[] indices = new int[384];

    public ParticleRenderer(GraphicsDevice gd)
    {
        this.gd = gd;
        effect = new BasicEffect(gd) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        dot = MakeDot(gd, 32);
        effect.Texture = dot;
    }

    public void AddSource(IParticleSource s) { if (!sources.Contains(s)) sources.Add(s); }
    public void RemoveSource(IParticleSource s) => sources.Remove(s);

    /// <summary>White disc, premultiplied, with a soft rim.</summary>
    static XTexture2D MakeDot(GraphicsDevice gd, int size)
    {
        var px = new XColor[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float a = Math.Clamp((1 - MathF.Sqrt(dx * dx + dy * dy)) * 4f, 0, 1);
                px[y * size + x] = new XColor(a, a, a, a);
            }
        var t = new XTexture2D(gd, size, size);
        t.SetData(px);
        return t;
    }

    public void Draw(Camera cam, XMatrix view, XMatrix proj)
    {
        quads.Clear();
        foreach (var s in sources) s.Collect(quads);
        if (quads.Count == 0) return;
        int n = quads.Count;
        if (verts.Length < n * 4) { verts = new MeshVertex[n * 4]; indices = new int[n * 6]; }

        var right = Convert.ToXna(cam.Transform.Right);
        var up = Convert.ToXna(cam.Transform.Up);
        for (int i = 0; i < n; i++)
        {
            var q = quads[i];
            var p = Convert.ToXna(q.Position);
            float h = q.Size * 0.5f;
            var c = Convert.Premultiplied(q.Color);
            var rx = right * h;
            var uy = up * h;
            int v = i * 4;
            verts[v] = new MeshVertex { Position = p - rx - uy, Color = c, UV = new XVector2(0, 1), Normal = XVector3.Backward };
            verts[v + 1] = new MeshVertex { Position = p - rx + uy, Color = c, UV = new XVector2(0, 0), Normal = XVector3.Backward };
            verts[v + 2] = new MeshVertex { Position = p + rx + uy, Color = c, UV = new XVector2(1, 0), Normal = XVector3.Backward };
            verts[v + 3] = new MeshVertex { Position = p + rx - uy, Color = c, UV = new XVector2(1, 1), Normal = XVector3.Backward };
            int k = i * 6;
            indices[k] = v; indices[k + 1] = v + 1; indices[k + 2] = v + 2;
            indices[k + 3] = v; indices[k + 4] = v + 2; indices[k + 5] = v + 3;
        }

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
            gd.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, verts, 0, n * 4, indices, 0, n * 2);
        }
    }

    public void Dispose()
    {
        effect.Dispose();
        dot.Dispose();
    }
}
