/*
 * Stores a local pose and derives the world pose from it on demand. Setters for local values store
 * the new value and call MarkDirty, which flags this transform and its descendants; world setters
 * first convert into the parent's space and then use the local setters. Reading a world value
 * calls EnsureWorld, which rebuilds the cached matrix, rotation and scale, asking the parent for
 * its own up-to-date values on the way. The inverse matrix has its own flag and is computed only
 * when a world-to-local conversion needs it. Code that writes the pose fields directly must call
 * MarkDirty, or later reads return the old pose.
 */
using System.Collections.Generic;
using System.Numerics;

namespace BubbleBazaar.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. World y is up and an
/// unrotated object looks along +z (its <see cref="Forward"/>); Euler angles are in degrees
/// (see <see cref="MathX"/>). World values are cached and recomputed only after a change.
/// </summary>
public class Transform : Component
{
    internal Transform? parent;
    internal readonly List<Transform> children = new(2);

    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    bool worldDirty = true, inverseDirty = true;
    Matrix4x4 localToWorld = Matrix4x4.Identity, worldToLocal = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;
    Vector3 lossyScale = Vector3.One;

    /// <summary>Grows whenever the world pose of this transform may have changed.</summary>
    public int Version { get; private set; }

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public Transform Root { get { var t = this; while (t.parent is not null) t = t.parent; return t; } }

    public virtual Vector3 LocalPosition
    {
        get => localPosition;
        // The field is stored before the hook runs because an override reads LocalPosition back to
        // derive its own offset.
        set { localPosition = value; OnLocalPositionAssigned(); MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Vector3 Position
    {
        get { EnsureWorld(); return localToWorld.Translation; }
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { EnsureWorld(); return worldRotation; }
        // World rotation is parent * local, so the parent's inverse goes on the left: under a
        // parent turned 90 degrees about y, asking for that same world rotation stores the
        // identity locally.
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>Approximate world scale (product of local scales; exact without skew).</summary>
    public Vector3 LossyScale { get { EnsureWorld(); return lossyScale; } }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Row-vector matrix: world = local * LocalToWorld.</summary>
    public Matrix4x4 LocalToWorld { get { EnsureWorld(); return localToWorld; } }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            EnsureWorld();
            if (inverseDirty)
            {
                // A matrix flattened by a zero scale has no inverse; identity then stands in, so
                // InverseTransformPoint returns the world point unchanged.
                if (!Matrix4x4.Invert(localToWorld, out worldToLocal)) worldToLocal = Matrix4x4.Identity;
                inverseDirty = false;
            }
            return worldToLocal;
        }
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocal);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    /// <summary>
    /// Applies rotation and scale but no translation, whereas TransformDirection applies rotation
    /// alone and so keeps the vector's length.
    /// </summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorld);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>
    /// Multiplying on the right turns the object about its own current axes, not those of its
    /// parent.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * MathX.Euler(eulerDegrees);

    public int SiblingIndex
    {
        get => parent is null ? World.RootIndexOf(this) : parent.children.IndexOf(this);
        set
        {
            var list = parent is null ? World.roots : parent.children;
            int old = list.IndexOf(this);
            if (old < 0) return;
            list.RemoveAt(old);
            // The clamp uses the count after removal, so the value is the final index. With four
            // siblings, int.MaxValue clamps to 3 and lands last.
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            World.UI.MarkChanged();
            OnSiblingOrderChanged();
        }
    }

    public void SetSiblingIndex(int index) => SiblingIndex = index;
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Moves this object under <paramref name="newParent"/> (null: to the root).</summary>
    public void SetParent(Transform newParent, bool worldPositionStays = true) =>
        World.Reparent(this, newParent, worldPositionStays);

    /// <summary>Finds a direct child by name (ordinal). A path with '/' walks down several levels.</summary>
    public Transform? Find(string path)
    {
        // Takes the first name match at each level and never backtracks: with two children called
        // A, "A/B" fails if only the second one has a B. Inactive children are matched too.
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (string.Equals(c.GameObject.Name, part, StringComparison.Ordinal)) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// Counts the transform itself as its own child, and gives false for null.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Changes only the parent link; the children lists are the caller's to keep in step. The link
    /// is set before the hook, since a rectangle recomputes its local position from the new parent
    /// there.
    /// </summary>
    internal void SetParentRaw(Transform? p) { parent = p; MarkDirty(); OnParentChanged(); }

    /// <summary>
    /// Skips OnLocalPositionAssigned, so a rectangle can write the position it computed from its
    /// anchors without deriving the anchored position again.
    /// </summary>
    internal void SetLocalPositionRaw(Vector3 v) { localPosition = v; MarkDirty(); }

    /// <summary>Called after LocalPosition is assigned (rectangles derive their anchored position from it).</summary>
    protected virtual void OnLocalPositionAssigned() { }

    /// <summary>Called after the parent changed.</summary>
    protected virtual void OnParentChanged() { }

    /// <summary>Called after the order of this transform among its siblings changed.</summary>
    protected virtual void OnSiblingOrderChanged() { }

    internal void MarkDirty()
    {
        Version++;
        // Stopping here relies on a dirty transform having only dirty descendants. That holds
        // because EnsureWorld cleans the ancestors before the child, and reparenting marks the
        // moved child. Version still grows for this transform on a repeated change, but not for
        // its descendants.
        if (worldDirty) return;
        worldDirty = true;
        inverseDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void EnsureWorld()
    {
        if (!worldDirty) return;
        // With row vectors the leftmost matrix applies first: scale, rotate, then translate.
        // Unrotated, with scale 2 and position x = 5, local x = 1 becomes 1 * 2 + 5 = 7.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) *
                    Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            localToWorld = local * parent.LocalToWorld;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
            lossyScale = parent.LossyScale * localScale;
        }
        worldDirty = false;
        inverseDirty = true;
    }

    /// <summary>
    /// Writes the fields without the position hook, so a rectangle's anchors and offsets are not
    /// touched here.
    /// </summary>
    internal void CopyLocalFrom(Transform o)
    {
        localPosition = o.localPosition;
        localRotation = o.localRotation;
        localScale = o.localScale;
        MarkDirty();
    }
}
