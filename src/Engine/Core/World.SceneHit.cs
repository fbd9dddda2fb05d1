using System.Collections.Generic;
using System.Numerics;

namespace BubbleBazaar.Engine;

/// <summary>
/// Pressing into the scene: a screen point reaches the scene when it is not over the interface, and then
/// goes along the main camera's ray to the nearest collider on the default layers. Every reader of a
/// press (the collider events, the toys, the trading table) asks here, so a point is tested against the
/// interface once a frame and ray-cast once: later questions in the frame reuse the answer, as the
/// interface and scene stood when the frame's input was sampled. A hit whose collider has since been
/// disabled, destroyed or moved off the default layers is cast again, so a bubble that one reader took
/// is not handed to the next.
/// </summary>
public sealed partial class World
{
    sealed class ScreenProbe
    {
        public Vector2 Point;
        public bool OverUI;
        public bool Cast;
        public Camera? Camera;
        public Ray Ray;
        public bool Found;
        public RaycastHit Hit;
    }

    readonly List<ScreenProbe> probes = new(4);
    int probesUsed;
    int probesFrame = -1;

    ScreenProbe Probe(Vector2 screenPoint)
    {
        if (probesFrame != Time.FrameCount) { probesFrame = Time.FrameCount; probesUsed = 0; }
        for (int i = 0; i < probesUsed; i++)
            if (probes[i].Point == screenPoint) return probes[i];
        if (probesUsed == probes.Count) probes.Add(new ScreenProbe());
        var p = probes[probesUsed++];
        p.Point = screenPoint;
        p.OverUI = UI.IsOverUI(screenPoint);
        p.Cast = false;
        p.Camera = null;
        p.Hit = default;
        return p;
    }

    /// <summary>True when the screen point is over an interface element that takes the pointer.</summary>
    public bool IsOverUI(Vector2 screenPoint) => Probe(screenPoint).OverUI;

    /// <summary>The main camera's ray through a screen point that is not over the interface; false when there is none.</summary>
    public bool TryScreenRay(Vector2 screenPoint, out Ray ray)
    {
        ray = default;
        if (Probe(screenPoint).OverUI) return false;
        var cam = MainCamera;
        if (cam is null) return false;
        ray = cam.ScreenPointToRay(screenPoint);
        return true;
    }

    /// <summary>What a press at the screen point hits in the scene (see the class notes); false over the interface or on a miss.</summary>
    public bool TryHitScene(Vector2 screenPoint, out RaycastHit hit) => TryHitScene(screenPoint, out _, out hit);

    /// <summary>
    /// As <see cref="TryHitScene(Vector2, out RaycastHit)"/>, also giving the ray (default when the point is
    /// over the interface or no camera looks at the scene).
    /// </summary>
    public bool TryHitScene(Vector2 screenPoint, out Ray ray, out RaycastHit hit)
    {
        hit = default;
        if (!TryScreenRay(screenPoint, out ray)) return false;
        var p = Probe(screenPoint);
        var cam = MainCamera;
        bool stale = !p.Cast || p.Camera != cam || p.Ray.Origin != ray.Origin || p.Ray.Direction != ray.Direction
            || (p.Found && !PhysicsWorld.Accepts(p.Hit.Collider, Layers.DefaultRaycastMask));
        if (stale)
        {
            p.Found = Physics.Raycast(ray, out p.Hit, float.PositiveInfinity, Layers.DefaultRaycastMask);
            p.Cast = true;
            p.Camera = cam;
            p.Ray = ray;
        }
        hit = p.Hit;
        return p.Found;
    }
}
