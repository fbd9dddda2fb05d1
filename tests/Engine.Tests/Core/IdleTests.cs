using System.Numerics;
using BubbleBazaar.Engine;
using Xunit;

namespace BubbleBazaar.Engine.Tests;

/// <summary>World.Idle: true only once nothing the engine drives is moving.</summary>
public class IdleTests
{
    [Theory]
    [InlineData("tween")]
    [InlineData("particles")]
    [InlineData("press")]
    [InlineData("pointer move")]
    [InlineData("back key")]
    public void Activity_keeps_the_world_busy_until_it_is_over(string activity)
    {
        var t = new TestWorld();
        var w = t.World;
        GameObject go = null;
        ParticleSystem ps = null;
        w.Build(() =>
        {
            go = w.Create("Thing");
            ps = go.AddComponent<ParticleSystem>();
            ps.BurstCount = 5; ps.LifetimeMin = ps.LifetimeMax = 0.2f; ps.Duration = 0.1f;
        });
        t.Frames(2);
        Assert.True(w.Idle);

        switch (activity)
        {
            case "tween": go.Transform.DOMove(new Vector3(1, 0, 0), 0.25f); break;
            case "particles": ps.Play(); break;
            case "press": t.Input.Press(10, 10); break;
            case "pointer move": t.Input.MoveTo(30, 40); break;
            case "back key": t.Input.Back(); break;
        }
        w.Frame(TestWorld.Dt);
        Assert.False(w.Idle);

        t.Input.Release();
        t.Frames(40);
        Assert.True(w.Idle, activity);
    }
}
