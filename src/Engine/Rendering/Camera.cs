using System.Numerics;

namespace BubbleBazaar.Engine;

/// <summary>
/// A camera at its object's transform, looking along the transform's forward (+z when unrotated).
/// Screen coordinates are pixels from the bottom-left corner of the window; depth is the distance along
/// the camera's forward axis. The view fills the screen's usable area (<see cref="ScreenInfo.UsableRect"/>:
/// the window less a banner strip). The main camera is the first enabled camera tagged "MainCamera".
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 50f;
    public float NearClip = 0.1f;
    public float FarClip = 200f;
    public bool Orthographic;

    /// <summary>Half the view's height in world units (orthographic only).</summary>
    public float OrthographicSize = 5f;

    public Color Background = Color.FromHex("#FFE9F3");

    /// <summary>Where the view is drawn in the window (pixels, bottom-left origin); never empty.</summary>
    public Rect PixelRect
    {
        get
        {
            var r = World.Screen.UsableRect;
            return new Rect(r.X, r.Y, MathF.Max(1, r.Width), MathF.Max(1, r.Height));
        }
    }

    public float Aspect { get { var r = PixelRect; return r.Width / r.Height; } }

    float F => 1f / MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);

    /// <summary>World point to screen pixels (x, y) and depth (z).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float nx, ny;
        if (Orthographic)
        {
            nx = v.X / (OrthographicSize * Aspect);
            ny = v.Y / OrthographicSize;
        }
        else
        {
            float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
            nx = v.X * F / Aspect / z;
            ny = v.Y * F / z;
        }
        var px = PixelRect;
        return new Vector3(px.X + (nx + 1f) * 0.5f * px.Width, px.Y + (ny + 1f) * 0.5f * px.Height, v.Z);
    }

    /// <summary>Screen pixels (x, y) at a depth (z) along the view to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var (nx, ny) = Normalized(screen.X, screen.Y);
        Vector3 v = Orthographic
            ? new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, screen.Z)
            : new Vector3(nx * screen.Z * Aspect / F, ny * screen.Z / F, screen.Z);
        return Transform.Position + Vector3.Transform(v, Transform.Rotation);
    }

    /// <summary>The ray from the near plane through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var (nx, ny) = Normalized(screen.X, screen.Y);
        var rot = Transform.Rotation;
        if (Orthographic)
        {
            var o = new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, NearClip);
            return new Ray(Transform.Position + Vector3.Transform(o, rot), Vector3.Transform(Vector3.UnitZ, rot));
        }
        var dirView = new Vector3(nx * Aspect / F, ny / F, 1f);
        var dir = Vector3.Transform(dirView, rot);
        return new Ray(Transform.Position + dir * NearClip, dir);
    }

    /// <summary>Screen pixels to the view's -1..1 coordinates.</summary>
    (float nx, float ny) Normalized(float x, float y)
    {
        var px = PixelRect;
        return ((x - px.X) / px.Width * 2f - 1f, (y - px.Y) / px.Height * 2f - 1f);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>World to view matrix (row vectors); view space looks along +z with y up.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var inv = Quaternion.Inverse(Transform.Rotation);
            return Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(inv);
        }
    }

    /// <summary>View to clip matrix (row vectors) giving depth 0 at the near plane and 1 at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClip, f = FarClip;
            if (Orthographic)
            {
                float h = OrthographicSize, w = h * Aspect;
                return new Matrix4x4(1f / w, 0, 0, 0, 0, 1f / h, 0, 0, 0, 0, 1f / (f - n), 0, 0, 0, -n / (f - n), 1);
            }
            float fy = F, fx = fy / Aspect;
            return new Matrix4x4(fx, 0, 0, 0, 0, fy, 0, 0, 0, 0, f / (f - n), 1, 0, 0, -n * f / (f - n), 0);
        }
    }

    protected internal override void OnEnable() => World.Cameras.Add(this);
    protected internal override void OnDisable() => World.Cameras.Remove(this);
}
