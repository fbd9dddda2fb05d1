using System.Numerics;

namespace BubbleBazaar.Engine;

/// <summary>One live particle, in world space. Size is the current edge length (or diameter) in world units.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>The colour it was born with; <see cref="Color"/> is that times the colour over life.</summary>
    public Color StartColor;
    public Color Color;
    public float StartSize;
    public float Size;
    /// <summary>Spin about the view axis, degrees, and its rate in degrees per second.</summary>
    public float Rotation;
    public float AngularVelocity;
    public float Age;
    public float Lifetime;
}

/// <summary>Where new particles appear and which way they fly.</summary>
public enum EmissionShape
{
    /// <summary>At the object's position, in any direction.</summary>
    Point,
    /// <summary>Inside a sphere of <see cref="ParticleSystem.ShapeRadius"/>, flying outwards.</summary>
    Sphere,
    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/>, flying along the object's forward (+z)
    /// within <see cref="ParticleSystem.ConeAngle"/> degrees of it.</summary>
    Cone,
}

/// <summary>How the host draws each particle.</summary>
public enum ParticleShape { Quad, Circle, Star, Sparkle }
