using System.Numerics;
using BubbleBazaar.Engine;
using Xunit;

namespace BubbleBazaar.Engine.Tests;

/// <summary>Which of a mesh's stand-ins a renderer draws, by how large its stray would look on screen.</summary>
public sealed class StandInChoiceTests
{
    static Mesh Square(string name, float half) => new()
    {
        Name = name,
        Positions = new[] { new Vector3(-half, -half, 0), new Vector3(half, -half, 0), new Vector3(half, half, 0), new Vector3(-half, half, 0) },
        Indices = new[] { 0, 1, 2, 0, 2, 3 },
        Bounds = Bounds.FromMinMax(new Vector3(-half, -half, 0), new Vector3(half, half, 0)),
    };

    // Stand-ins straying 0.001 and 0.004 at 1000 px a unit at distance one: a stray e at scale s looks
    // e * s * 1000 / near px, near being the distance to the bounds' nearest corner, so each shows from
    // near = e * s * 1000 / CoarseErrorPixels; from inside the bounds the full mesh always.
    [Theory]
    [InlineData(1f, 0.99f, "full")]
    [InlineData(1f, 1.01f, "fine")]
    [InlineData(1f, 3.99f, "fine")]
    [InlineData(1f, 4.01f, "coarse")]
    [InlineData(1f, -0.1f, "full")]
    [InlineData(2f, 0.99f, "full")]
    [InlineData(2f, 1.01f, "fine")]
    [InlineData(2f, 4.01f, "coarse")]
    [InlineData(-2f, 3.99f, "fine")]
    public void The_coarsest_stand_in_within_its_pixel_limit_is_drawn(float scale, float nearPerFirstSwitch, string expected)
    {
        var full = Square("full", 0.25f);
        var fine = Square("fine", 0.25f);
        var coarse = Square("coarse", 0.25f);
        full.SetCoarse(fine, 0.001f);
        fine.SetCoarse(coarse, 0.004f);
        var tw = new TestWorld();
        var go = tw.World.Create("toy");
        go.Transform.LocalScale = new Vector3(scale, MathF.Abs(scale), 1f);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = full;
        float firstSwitch = 0.001f * MathF.Abs(scale) * 1000f / Renderer.CoarseErrorPixels;
        float distance = nearPerFirstSwitch * firstSwitch + r.WorldBounds.Extents.Length();

        Assert.Equal(expected, r.MeshOnScreen(distance, 1000f)!.Name);
    }

    [Fact]
    public void A_stand_in_needs_a_stray_and_releasing_frees_its_host_copy_too()
    {
        var full = Square("full", 1f);
        var coarse = Square("coarse", 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => full.SetCoarse(coarse, float.NaN));
        full.SetCoarse(coarse, 0.01f);
        var copy = new Copy();
        coarse.HostHandle = copy;
        full.ReleaseHostCopy();
        Assert.Equal(1, copy.Disposed);
        Assert.Null(coarse.HostHandle);
    }

    sealed class Copy : IDisposable
    {
        public int Disposed;
        public void Dispose() => Disposed++;
    }
}
