/*
 * Checks that releasing a renderer disposes and clears the host handles of its meshes and texture,
 * once each. FakeCopy stands in for a host resource and counts its disposals, and Triangle
 * supplies a small mesh with or without a blend shape.
 */
using System.Numerics;
using BubbleBazaar.Engine;
using Xunit;

namespace BubbleBazaar.Engine.Tests;

public sealed class HostCopyTests
{
    sealed class FakeCopy : System.IDisposable
    {
        public int Disposed;
        public void Dispose() => Disposed++;
    }

    static Mesh Triangle(bool withShape)
    {
        var m = new Mesh
        {
            Name = "tri",
            Positions = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY },
            Indices = new[] { 0, 1, 2 },
        };
        if (withShape) m.BlendShapes.Add(new BlendShape { Name = "sink", DeltaPositions = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ } });
        return m;
    }

    // A renderer frees the host copies of every mesh it draws from (its own, and a blended copy made from it)
    // and of its material's texture.
    [Theory]
    [InlineData("plain")]
    [InlineData("skinned at rest")]
    [InlineData("skinned and blended")]
    public void Releasing_a_renderer_frees_every_host_copy_it_draws_from(string kind)
    {
        var tw = new TestWorld();
        var go = tw.World.Create("toy");
        var source = Triangle(kind != "plain");
        Renderer r;
        if (kind == "plain")
        {
            var mr = go.AddComponent<MeshRenderer>();
            mr.Mesh = source;
            r = mr;
        }
        else
        {
            var s = go.AddComponent<SkinnedMeshRenderer>();
            s.SharedMesh = source;
            // A non-zero weight makes the renderer draw from a separate blended mesh. At rest it
            // draws from the source mesh itself.
            if (kind == "skinned and blended") s.SetBlendShapeWeight(0, 50f);
            r = s;
        }
        var texture = new Texture2D(2, 2, "body");
        r.SharedMaterial = new Material { MainTexture = texture };
        var textureCopy = new FakeCopy();
        texture.HostHandle = textureCopy;
        // Read after the weight is set, so any blended mesh already exists when the handles are
        // attached below.
        var drawn = r.DrawMesh;
        Assert.Equal(kind == "skinned and blended", !ReferenceEquals(drawn, source));
        var sourceCopy = new FakeCopy();
        // When both names mean one mesh, they must share one FakeCopy. Otherwise the second
        // assignment would replace the first handle, and sourceCopy would never be disposed.
        var drawnCopy = ReferenceEquals(drawn, source) ? sourceCopy : new FakeCopy();
        source.HostHandle = sourceCopy;
        drawn.HostHandle = drawnCopy;

        r.ReleaseHostCopies();

        Assert.Equal(1, sourceCopy.Disposed);
        Assert.Equal(1, drawnCopy.Disposed);
        Assert.Null(source.HostHandle);
        Assert.Null(drawn.HostHandle);
        Assert.Equal(1, textureCopy.Disposed);
        Assert.Null(texture.HostHandle);
        // Released twice (two renderers sharing a mesh): nothing is disposed twice.
        r.ReleaseHostCopies();
        // The first release cleared the handles, so the second finds nothing to dispose and the
        // counts stay at one.
        Assert.Equal(1, sourceCopy.Disposed);
        Assert.Equal(1, textureCopy.Disposed);
    }

    [Fact]
    public void A_host_handle_that_is_not_disposable_is_only_dropped()
    {
        var m = Triangle(false);
        // A string has no Dispose, so the release must test the handle's type before disposing and
        // still clear the field.
        m.HostHandle = "not a resource";
        m.ReleaseHostCopy();
        Assert.Null(m.HostHandle);
    }
}
