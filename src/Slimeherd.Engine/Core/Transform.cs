using System.Numerics;

namespace Slimeherd.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. World values are
/// derived and cached; any change marks the object and its children for recomputation.
/// </summary>
public sealed class Transform : Component
{
    // Most objects never get a child: they share one empty list until their first.
    private static readonly List<Transform> NoChildren = new();
    private List<Transform> children = NoChildren;
    // Destroyed children leave the list when it is next read, together: see DetachAllForDestroy.
    private int leavingChildren;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 worldScale = Vector3.One;
    private bool dirty = true;

    // The remembering of the drawn state in which this object (and so everything under it) was last put down by code.
    internal int teleportedEpoch;

    /// <summary>Grows whenever the world placement of this object changes (also through a parent).</summary>
    public int Version { get; private set; }

    public Transform? Parent => parent;

    public ReadOnlyListView<Transform> Children => new(Kids);

    public int ChildCount => children.Count - leavingChildren;

    public Transform GetChild(int index) => Kids[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            // A NaN or infinite value is ignored, and an equal one changes nothing, so Version
            // does not grow for it.
            if (!GameMath.IsFinite(value) || value == localPosition) return;
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            if (value == localRotation) return;
            // Stored at unit length: (0, 0, 0, 2) becomes (0, 0, 0, 1), and a zero quaternion
            // becomes identity.
            localRotation = Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (!GameMath.IsFinite(value) || value == localScale) return;
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation about the view axis relative to the parent, in degrees.</summary>
    public float LocalAngle
    {
        get => GameMath.AngleZ(localRotation);
        set => LocalRotation = GameMath.RotationZ(value);
    }

    /// <summary>World rotation about the view axis, in degrees.</summary>
    public float Angle
    {
        get => GameMath.AngleZ(Rotation);
        set => Rotation = GameMath.RotationZ(value);
    }

    public Vector3 Position
    {
        get
        {
            // Without a parent, local and world position are the same, so no refresh is needed.
            if (parent == null) return localPosition;
            Refresh();
            return localToWorld.Translation;
        }
        set
        {
            if (!GameMath.IsFinite(value)) return;
            // For a parent at (10, 0, 0) with scale 2 and no rotation, world (14, 0, 0) is stored
            // as local (2, 0, 0).
            LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (parent == null) return localRotation;
            Refresh();
            return worldRotation;
        }
        set
        {
            var q = Normalize(value);
            // Undoes the parent's rotation so that parent.Rotation * localRotation in Refresh
            // gives q again. With the parent at 30 degrees and 90 wanted about the same axis, 60
            // is stored.
            LocalRotation = parent == null ? q : Quaternion.Inverse(parent.Rotation) * q;
        }
    }

    /// <summary>The scale in the world, ignoring any skew from rotated parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (parent == null) return localScale;
            Refresh();
            return worldScale;
        }
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    public Vector3 Right => ExactMath.Rotate(Vector3.UnitX, Rotation);

    public Vector3 Up => ExactMath.Rotate(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => ExactMath.TransformPoint(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // When the matrix has no inverse, the result falls back to the plain offset from this
        // object's position.
        return ExactMath.InvertAffine(LocalToWorld, out var inv) ? ExactMath.TransformPoint(world, inv) : world - Position;
    }

    public Vector3 TransformDirection(Vector3 local) => ExactMath.Rotate(local, Rotation);

    /// <summary>Moves this object under <paramref name="newParent"/> (or to the top when null).</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{Object.Name}' cannot be its own ancestor");
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        bool wasRoot = parent == null;
        parent?.Kids.Remove(this);
        if (newParent != null)
        {
            if (newParent.children == NoChildren) newParent.children = new List<Transform>();
            // Joined before this takes the new parent, so a place it left there when it was destroyed (and it was
            // built again since) is dropped as the list closes its gaps, instead of counting as this one.
            newParent.Kids.Add(this);
        }
        parent = newParent;
        Object.Runtime.Scenes.ParentChanged(Object, wasRoot);
        if (worldPositionStays)
        {
            localPosition = parent == null ? pos : parent.InverseTransformPoint(pos);
            localRotation = parent == null ? rot : Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        MarkDirty();
        Object.OnParentChanged();
    }

    /// <summary>
    /// Says that this object (with its children) was put down where it is rather than moved there: placed,
    /// reset, re-used. Drawing shows it at its new place at once instead of gliding there from the old one.
    /// </summary>
    public void MarkTeleported() => teleportedEpoch = Object.Runtime.Render.Interpolation.Epoch;

    /// <summary>Whether this object or a parent was marked teleported since the drawn state was last remembered.</summary>
    internal bool TeleportedSince(int epoch)
    {
        for (var t = this; t != null; t = t.parent)
            if (t.teleportedEpoch == epoch) return true;
        return false;
    }

    public Transform? Find(string childName)
    {
        foreach (var child in Kids)
            if (child.Object.Name == childName) return child;
        return null;
    }

    /// <summary>
    /// World scale 6 under a parent scale of 2 gives 3; under a parent scale of 0 it stays 6
    /// instead of becoming infinite.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? a : a / b;

    private static Quaternion Normalize(Quaternion q)
    {
        float len = q.Length();
        // Lengths near zero, infinite or NaN fail this test and give identity, so no invalid
        // rotation is stored.
        return len > 1e-12f && float.IsFinite(len) ? Quaternion.Normalize(q) : Quaternion.Identity;
    }

    private void MarkDirty()
    {
        Version++;
        Object.Runtime.TransformEpoch++;
        if (dirty && ChildCount == 0) return;
        dirty = true;
        var kids = Kids;
        for (int i = 0; i < kids.Count; i++) kids[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!dirty) return;
        var local = ExactMath.Trs(localPosition, localRotation, localScale);
        if (parent == null)
        {
            localToWorld = local;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            // The local matrix comes first and the parent's second, while the quaternions below
            // multiply the other way round; both apply the local rotation before the parent's.
            // Reading parent.LocalToWorld refreshes the parent first.
            localToWorld = ExactMath.Multiply(local, parent.LocalToWorld);
            worldRotation = Normalize(parent.Rotation * localRotation);
            worldScale = parent.LossyScale * localScale;
        }
        dirty = false;
    }

    /// <summary>
    /// Puts the placement back as a new object has it, for an object built again from its template. The version
    /// still grows, so whatever remembered the old life's placement sees a change.
    /// </summary>
    internal void ResetToNew()
    {
        EngineReset();
        children = NoChildren;
        leavingChildren = 0;
        parent = null;
        localPosition = Vector3.Zero;
        localRotation = Quaternion.Identity;
        localScale = Vector3.One;
        localToWorld = Matrix4x4.Identity;
        worldRotation = Quaternion.Identity;
        worldScale = Vector3.One;
        dirty = true;
        teleportedEpoch = 0;
        Version++;
    }

    /// <summary>
    /// Lets go of the parent for good. The parent's list drops this one when next read, with any others destroyed
    /// since: the sound and effect holders have thousands of children after a boost, and taking each out at once
    /// moved the rest of the list every time. Every read sees exactly what taking them out one by one would leave.
    /// </summary>
    internal void DetachAllForDestroy()
    {
        if (parent != null) parent.leavingChildren++;
        parent = null;
    }

    private List<Transform> Kids
    {
        get
        {
            if (leavingChildren > 0) DropLeavingChildren();
            return children;
        }
    }

    private void DropLeavingChildren()
    {
        int kept = 0;
        for (int i = 0; i < children.Count; i++)
            if (children[i].parent == this) children[kept++] = children[i];
        children.RemoveRange(kept, children.Count - kept);
        leavingChildren = 0;
    }
}
