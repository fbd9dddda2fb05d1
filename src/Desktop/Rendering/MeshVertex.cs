/*
 * Defines the vertex layout shared by CPU arrays and the GPU: the fields are packed in sequence,
 * and the declaration repeats their byte offsets by hand, so field order, types and offsets must
 * change together.
 */
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;
using XVector3 = Microsoft.Xna.Framework.Vector3;

namespace BubbleBazaar.Desktop;

/// <summary>Position, normal, colour and texture coordinate: everything BasicEffect can use at once.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct MeshVertex : IVertexType
{
    public XVector3 Position;
    public XVector3 Normal;
    public XColor Color;
    public XVector2 UV;

    /// <summary>
    /// Each offset sums the sizes before it: 12 + 12 + 4 gives 28 for UV.
    /// </summary>
    public static readonly VertexDeclaration Declaration = new(
        new VertexElement(0, VertexElementFormat.Vector3, VertexElementUsage.Position, 0),
        new VertexElement(12, VertexElementFormat.Vector3, VertexElementUsage.Normal, 0),
        new VertexElement(24, VertexElementFormat.Color, VertexElementUsage.Color, 0),
        new VertexElement(28, VertexElementFormat.Vector2, VertexElementUsage.TextureCoordinate, 0));

    VertexDeclaration IVertexType.VertexDeclaration => Declaration;
}
