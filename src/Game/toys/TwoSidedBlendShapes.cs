using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// A 3D pop-it with soft bubbles on one or two faces. Touches press the bubbles in (blend shape 0 from
/// 0 to 100 over 11 frames); a finished face turns the toy over 0.5 s later; the finished back face
/// completes the level with two coins per bubble of one face. Without a back face the face refills.
/// On a desktop the held left mouse button is touch 0, so a mouse plays it as a finger does.
/// </summary>
public class TwoSidedBlendShapes : StaqchaniBehaviour
{
    public Transform Rotatable;
    public Renderer Main;
    public GameObject FrontParent;
    public GameObject BackParent;
    public SkinnedMeshRenderer[] Front;
    public SkinnedMeshRenderer[] Back;
    public int count;
    public int total;
    public bool isFront = true;
    public bool isRotatable = true;
    public bool isRainbow;
    public bool isDimple;
    public bool timeBased;
    public Ray ray;
    public RaycastHit hit;

    const float TurnDelay = 0.5f;
    /// <summary>Seconds a two-sided pop-it takes to turn over (the duel's board turns as the levels' toys do).</summary>
    public const float TurnSeconds = 1f;

    bool initialized;

    protected override void Start() => Initialize();

    /// <summary>A level shown again starts unplayed.</summary>
    protected override void OnEnable()
    {
        staleTouches = true;
        if (initialized) Reset();
    }

    void Initialize()
    {
        Front = FrontParent is not null ? FrontParent.GetComponentsInChildren<SkinnedMeshRenderer>() : Array.Empty<SkinnedMeshRenderer>();
        Back = BackParent is not null ? BackParent.GetComponentsInChildren<SkinnedMeshRenderer>() : Array.Empty<SkinnedMeshRenderer>();
        total = Front.Length;
        // Room for every bubble sinking at once, so no press grows the list.
        sinking = new SkinnedMeshRenderer[Math.Max(1, Front.Length + Back.Length)];
        sinkWeight = new int[sinking.Length];
        sinkingCount = 0;
        for (int i = 0; i < total; i++)
        {
            if (isRotatable && i < Back.Length) SetBubble(Back[i], false);
            SetBubble(Front[i], true);
        }
        if (Rotatable is not null) Rotatable.Rotation = Quaternion.Identity;
        initialized = true;
        ShowFacesInSight();
    }

    // Fingers already down when the toy appeared.
    bool staleTouches;

    // Bubbles still sinking, each with its weight so far: stepped here rather than by a sequence per press,
    // so a pop allocates nothing.
    SkinnedMeshRenderer[] sinking = Array.Empty<SkinnedMeshRenderer>();
    int[] sinkWeight = Array.Empty<int>();
    int sinkingCount;

    /// <summary>Blend shape 0 through 0, 10, ..., 100, one value per frame, starting in the frame of the touch.</summary>
    void StartPress(SkinnedMeshRenderer bubble)
    {
        bubble.SetBlendShapeWeight(0, 0);
        if (sinkingCount == sinking.Length)
        {
            int size = Math.Max(8, sinking.Length * 2);
            Array.Resize(ref sinking, size);
            Array.Resize(ref sinkWeight, size);
        }
        sinking[sinkingCount] = bubble;
        sinkWeight[sinkingCount++] = 0;
    }

    void StepPresses()
    {
        for (int i = sinkingCount - 1; i >= 0; i--)
        {
            int w = sinkWeight[i] = Math.Min(100, sinkWeight[i] + 10);
            sinking[i].SetBlendShapeWeight(0, w);
            if (w < 100) continue;
            sinking[i] = sinking[--sinkingCount];
            sinkWeight[i] = sinkWeight[sinkingCount];
            sinking[sinkingCount] = null;
        }
    }

    protected override void Update()
    {
        StepPresses();
        ShowFacesInSight();
        var touches = Input.Touches;
        if (ToyCalls.StillStale(touches, ref staleTouches)) return;
        for (int i = 0; i < touches.Count; i++) HandlePosition(touches[i].Position);
    }

    // Per bubble, in the body's space: where it sits across the face, the reach of its lip, and the steepest
    // sight line from the far side under which the body still hides it (see FaceGeometry).
    Vector2[] frontAt, backAt;
    float[] frontLimit, backLimit;
    float lipReach, halfThickness;
    bool turning;

    /// <summary>
    /// Each bubble of a face is drawn only while it may show. Seen from beyond the other face, a sight line to
    /// it must pass clear of the body, so outside the face's edge, and then cross in over its margin within
    /// its height: one steeper than that margin over that height cannot reach it (a quarter kept in hand).
    /// Both faces draw while the toy turns.
    /// </summary>
    void ShowFacesInSight()
    {
        if (!isRotatable || Front is null || Back is null) return;
        if (frontAt is null && !FaceGeometry()) return;
        var c = Vector3.Zero;
        bool seen = !turning && World.MainCamera is not null;
        if (seen) c = Vector3.Transform(World.MainCamera.Transform.Position, Main.Transform.WorldToLocal);
        // The front face looks along -z: its bubbles can hide only from a camera beyond the back face.
        ShowFace(Front, frontAt, frontLimit, seen && c.Z > halfThickness, c);
        ShowFace(Back, backAt, backLimit, seen && c.Z < -halfThickness, c);
    }

    void ShowFace(SkinnedMeshRenderer[] face, Vector2[] at, float[] limit, bool beyond, Vector3 c)
    {
        float depth = MathF.Abs(c.Z) + halfThickness;
        var eye = new Vector2(c.X, c.Y);
        for (int i = 0; i < face.Length; i++)
        {
            bool hidden = beyond && (Vector2.Distance(at[i], eye) + lipReach) < depth * limit[i] * 0.75f;
            if (face[i].Enabled == hidden) face[i].Enabled = !hidden;
        }
    }

    /// <summary>Measures the bubbles against the body's outline (the middle ring of its rim); false without a body mesh.</summary>
    bool FaceGeometry()
    {
        if (Main?.DrawMesh is not { } body || body.VertexCount == 0) return false;
        var toBody = Main.Transform.WorldToLocal;
        halfThickness = body.Bounds.Extents.Z;
        float mid = body.Bounds.Center.Z, eps = halfThickness * 1e-3f;
        var ring = new List<Vector2>();
        foreach (var p in body.Positions)
            if (MathF.Abs(p.Z - mid) <= eps) ring.Add(new Vector2(p.X, p.Y));
        if (ring.Count == 0) return false;
        lipReach = 0f;
        float height = 0f;
        foreach (var face in new[] { Front, Back })
            foreach (var b in face)
                if (b.SharedMesh is { } m)
                {
                    float k = b.Transform.LossyScale.X / Main.Transform.LossyScale.X;
                    lipReach = MathF.Max(lipReach, m.Bounds.Extents.X * MathF.Abs(k));
                    height = MathF.Max(height, -(m.Bounds.Center.Z - m.Bounds.Extents.Z) * MathF.Abs(k));
                }
        (Vector2[] at, float[] limit) Measure(SkinnedMeshRenderer[] face)
        {
            var at = new Vector2[face.Length];
            var limit = new float[face.Length];
            for (int i = 0; i < face.Length; i++)
            {
                var q = Vector3.Transform(face[i].Transform.Position, toBody);
                at[i] = new Vector2(q.X, q.Y);
                float edge = float.MaxValue;
                foreach (var r in ring) edge = MathF.Min(edge, Vector2.Distance(r, at[i]));
                // The face ends a rim's radius (half the thickness) inside the outline.
                float margin = edge - halfThickness - lipReach;
                limit[i] = margin > 0 && height > 0 ? margin / height : 0f;
            }
            return (at, limit);
        }
        (frontAt, frontLimit) = Measure(Front);
        (backAt, backLimit) = Measure(Back);
        return true;
    }

    void HandlePosition(Vector2 position)
    {
        if (!World.TryHitScene(position, out ray, out hit) || !hit.Collider.CompareTag("obj")) return;

        hit.Collider.Enabled = false;
        count++;
        ToyCalls.PlayOneShot("pop", 1f);
        ToyCalls.Pulse(World, HapticType.SoftImpact);
        ToyCalls.Popped(World);
        if (timeBased) ToyCalls.AddReward(hit.Point);
        var bubble = hit.Collider.GetComponent<SkinnedMeshRenderer>();
        if (bubble is not null) StartPress(bubble);
        if (count == total) Invoke(nameof(Rotate), TurnDelay);
    }

    /// <summary>Turns the toy over (or refills a face without a back); run 0.5 s after a face is finished.</summary>
    public void Rotate()
    {
        if (isRotatable && isFront)
        {
            for (int i = 0; i < total && i < Back.Length; i++) EnableCollider(Back[i], true);
            TurnTo(new Vector3(0, 180, 0), Front);
        }
        else if (isRotatable)
        {
            for (int i = 0; i < total; i++) EnableCollider(Front[i], true);
            if (timeBased) TurnTo(Vector3.Zero, Back);
            else ToyCalls.LevelComplete(2 * count, true);
        }
        if (isRotatable) isFront = !isFront;
        else
        {
            for (int i = 0; i < total; i++) SetBubble(Front[i], true);
        }
        count = 0;
    }

    void TurnTo(Vector3 euler, SkinnedMeshRenderer[] springBack)
    {
        // Both faces draw while it turns: the tween may move it after this frame's look at the camera.
        turning = true;
        void Done()
        {
            turning = false;
            for (int i = 0; i < springBack.Length; i++) springBack[i].SetBlendShapeWeight(0, 0);
        }
        if (Rotatable is null) { Done(); return; }
        Rotatable.DORotate(euler, TurnSeconds).OnComplete(Done);
    }

    public override void Reset()
    {
        if (Front is null || Front.Length == 0) return;
        CancelInvoke(nameof(Rotate));
        // A bubble still sinking stops where the reset leaves it: up.
        for (int i = 0; i < sinkingCount; i++) sinking[i] = null;
        sinkingCount = 0;
        if (Rotatable is not null) Rotatable.DOKill();
        for (int i = 0; i < Front.Length; i++) SetBubble(Front[i], true);
        if (isRotatable && BackParent is not null)
            for (int i = 0; i < Back.Length; i++) SetBubble(Back[i], false);
        if (Rotatable is not null) Rotatable.Rotation = Quaternion.Identity;
        count = 0;
        // The front face is the one facing the player again, so it is the face in play.
        isFront = true;
        turning = false;
        ShowFacesInSight();
    }

    public override void SetMaterial(Material ma)
    {
        if (isRainbow) return;
        if (total == 0) Initialize();
        if (Main is not null) Main.SharedMaterial = ma;
        if (isDimple) return;
        for (int i = 0; i < total; i++) Front[i].SharedMaterial = ma;
        if (isRotatable)
            for (int i = 0; i < total && i < Back.Length; i++) Back[i].SharedMaterial = ma;
    }

    static void SetBubble(SkinnedMeshRenderer bubble, bool pressable)
    {
        bubble.SetBlendShapeWeight(0, 0);
        EnableCollider(bubble, pressable);
    }

    static void EnableCollider(SkinnedMeshRenderer bubble, bool on)
    {
        var c = bubble.GetComponent<Collider>();
        if (c is not null) c.Enabled = on;
    }
}
