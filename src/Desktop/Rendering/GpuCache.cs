using BubbleBazaar.Engine;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XTexture2D = Microsoft.Xna.Framework.Graphics.Texture2D;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace BubbleBazaar.Desktop;

/// <summary>GPU copy of a mesh, kept in <see cref="Mesh.HostHandle"/> and refilled when the mesh's version moves.</summary>
public sealed class GpuMesh : IDisposable
{
    public VertexBuffer Vertices;
    public IndexBuffer Indices;
    public int Version = int.MinValue;
    public int VertexCount;
    public int PrimitiveCount;

    /// <summary>Why the mesh at <see cref="Version"/> could not be uploaded (null when it was).</summary>
    public string Error;
    internal string ReportedError;
    // One staging array for every upload (drawing is single-threaded): a mesh's vertices live on the GPU
    // and in the engine's arrays, not a third time here.
    static MeshVertex[] scratch = Array.Empty<MeshVertex>();
    static ushort[] shortIndices = Array.Empty<ushort>();

    /// <summary>The device this copy belongs to (a mesh with nothing to upload has no buffers to ask).</summary>
    public GraphicsDevice Device { get; private set; }

    public static GpuMesh For(GraphicsDevice gd, Mesh mesh)
    {
        if (mesh.HostHandle is not GpuMesh g || g.Device != gd)
        {
            g = new GpuMesh { Device = gd };
            mesh.HostHandle = g;
        }
        // Once per version: an empty mesh or one refused by the checks stays as it is until the mesh changes.
        if (g.Version != mesh.Version)
        {
            try
            {
                // Out-of-range indices would reach the GL driver unchecked; refuse them here instead.
                mesh.Validate();
                g.Error = null;
                g.Upload(gd, mesh);
            }
            catch (InvalidOperationException e)
            {
                g.Error = e.Message;
                g.Version = mesh.Version;
                g.PrimitiveCount = 0;
            }
        }
        return g;
    }

    void Upload(GraphicsDevice gd, Mesh mesh)
    {
        int n = mesh.Positions.Length;
        bool firstUpload = Vertices is null;
        if (scratch.Length < n) scratch = new MeshVertex[Math.Max(n, scratch.Length * 3 / 2)];
        bool hasNormals = mesh.Normals.Length == n, hasUv = mesh.UVs.Length == n, hasColor = mesh.Colors.Length == n;
        for (int i = 0; i < n; i++)
        {
            var p = mesh.Positions[i];
            ref var v = ref scratch[i];
            v.Position = new(p.X, p.Y, p.Z);
            var nn = hasNormals ? mesh.Normals[i] : System.Numerics.Vector3.UnitY;
            v.Normal = new(nn.X, nn.Y, nn.Z);
            v.Color = hasColor ? Convert.Premultiplied(mesh.Colors[i]) : XColor.White;
            v.UV = hasUv ? new XVector2(mesh.UVs[i].X, mesh.UVs[i].Y) : XVector2.Zero;
        }
        VertexCount = n;
        PrimitiveCount = mesh.Indices.Length / 3;
        Version = mesh.Version;
        if (n == 0 || PrimitiveCount == 0) return;

        // A mesh that changes after its first upload (a blended one) gets dynamic buffers.
        if (Vertices is null || Vertices.VertexCount != n)
        {
            Vertices?.Dispose();
            Vertices = firstUpload
                ? new VertexBuffer(gd, MeshVertex.Declaration, n, BufferUsage.WriteOnly)
                : new DynamicVertexBuffer(gd, MeshVertex.Declaration, n, BufferUsage.WriteOnly);
        }
        if (Vertices is DynamicVertexBuffer dyn) dyn.SetData(scratch, 0, n, SetDataOptions.Discard);
        else Vertices.SetData(scratch, 0, n);

        int ic = mesh.Indices.Length;
        bool small = n <= ushort.MaxValue;
        if (Indices is null || Indices.IndexCount != ic || (Indices.IndexElementSize == IndexElementSize.SixteenBits) != small)
        {
            Indices?.Dispose();
            Indices = new IndexBuffer(gd, small ? IndexElementSize.SixteenBits : IndexElementSize.ThirtyTwoBits, ic, BufferUsage.WriteOnly);
            WriteIndices(mesh, small);
        }
        else if (!ReferenceEquals(lastIndices, mesh.Indices) || firstUpload) WriteIndices(mesh, small);
        lastIndices = mesh.Indices;
    }

    int[] lastIndices;

    void WriteIndices(Mesh mesh, bool small)
    {
        if (small)
        {
            int n = mesh.Indices.Length;
            if (shortIndices.Length < n) shortIndices = new ushort[Math.Max(n, shortIndices.Length * 3 / 2)];
            for (int i = 0; i < n; i++) shortIndices[i] = (ushort)mesh.Indices[i];
            Indices.SetData(shortIndices, 0, n);
        }
        else Indices.SetData(mesh.Indices);
    }

    public void Dispose()
    {
        Vertices?.Dispose();
        Indices?.Dispose();
    }
}

/// <summary>
/// GPU copy of an engine texture (premultiplied alpha), kept in <see cref="Engine.Texture2D.HostHandle"/>.
/// A texture that can paint itself again gives up its pixels once uploaded (see <see cref="Engine.Texture2D.PaintedBy"/>).
/// </summary>
public sealed class GpuTexture : IDisposable
{
    public XTexture2D Texture;
    public int Version = int.MinValue;

    public void Dispose() => Texture?.Dispose();

    public static XTexture2D For(GraphicsDevice gd, Engine.Texture2D tex)
    {
        if (tex is null) return null;
        if (tex.HostHandle is not GpuTexture g || g.Texture.GraphicsDevice != gd)
        {
            g = new GpuTexture { Texture = new XTexture2D(gd, tex.Width, tex.Height, false, SurfaceFormat.Color) };
            tex.HostHandle = g;
        }
        if (g.Version != tex.Version)
        {
            g.Texture.SetData(Premultiply(tex.ReadPixels()));
            g.Version = tex.Version;
            tex.DropPixels();
        }
        return g.Texture;
    }

    public static byte[] Premultiply(ReadOnlySpan<byte> rgba)
    {
        var o = new byte[rgba.Length];
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            o[i] = (byte)((rgba[i] * a + 127) / 255);
            o[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            o[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
            o[i + 3] = (byte)a;
        }
        return o;
    }
}
