/*
 * Keeps each object's position, rotation and scale relative to its parent and works out the world
 * matrix and world rotation only when they are read. Every local setter ends in MarkDirty, which
 * flags this transform and its descendants; the next world read calls Refresh, which pulls fresh
 * values up the parent chain. World setters convert their value into the parent's space and go
 * through the local setters. SetParent relinks and tells the engine and its lifecycle, while
 * RemoveChildren and DetachFromParentSilently only change the links.
 */
using System.Numerics;

namespace Pennaroc.Engine;

public enum Space { Self, World }

/// <summary>Position, rotation and scale relative to the parent, with ordered children.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    /// <summary>
    /// Cached with _worldRotation; both hold true values only while _dirty is false, so read them
    /// after Refresh.
    /// </summary>
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    /// <summary>Grows every time this transform or a parent moves; lets caches notice motion cheaply.</summary>
    public int Version { get; private set; }

    public Transform GetChild(int index)
    {
        // The unsigned cast turns a negative index into a huge one, so one comparison covers both
        // ends.
        if ((uint)index >= (uint)_children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"'{GameObject.Name}' has {_children.Count} children, no child {index}");
        return _children[index];
    }

    /// <summary>
    /// Looks at direct children only, in order; the first of several equal names wins, and no match
    /// gives null.
    /// </summary>
    public Transform? Find(string name)
    {
        for (int i = 0; i < _children.Count; i++)
            if (_children[i].GameObject.Name == name) return _children[i];
        return null;
    }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    public Matrix4x4 LocalToWorld { get { Refresh(); return _world; } }

    public Vector3 Position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            if (Parent == null) LocalPosition = value;
            else
            {
                // Undoes the parent's whole matrix: under an unrotated parent at (10,0,0) with
                // scale 2, world (14,0,0) becomes local (2,0,0).
                Matrix4x4.Invert(Parent.LocalToWorld, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        // World rotation is parent * local, so the parent's inverse goes on the left: parent yaw
        // 90, wanted yaw 120, local yaw 30.
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>Euler angles in degrees (yaw about Y, pitch about X, roll about Z), world space.</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    /// <summary>
    /// Axes are right-handed with +Z forward and +Y up, which puts right at -X.
    /// </summary>
    public Vector3 Right => Vector3.Transform(-Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>
    /// Applies rotation only, so position and scale leave the length unchanged.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Turns by Euler degrees about the object's own axes (Self) or the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = MathUtil.FromEulerDegrees(eulerDegrees);
        // In a quaternion product the right factor acts first: q on the right turns about the
        // object's own axes, on the left about the world's.
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Turns about a world point and world axis, moving and rotating the object.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        // Swings the offset from the point: (1,0,0) about the origin, 90 degrees around +Y, lands
        // at (0,0,-1).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target)
    {
        var dir = target - Position;
        // A target within about 0.00001 units gives no usable direction, so the rotation stays.
        if (dir.LengthSquared() < 1e-10f) return;
        Rotation = MathUtil.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // A loop of parents would make MarkDirty and Refresh recurse without end; checked before
        // anything changes.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("cannot parent a transform under itself");
        // Taken before relinking, because afterwards these would be worked out against the new
        // parent.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;
        var oldParent = Parent;
        oldParent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        GameObject.Engine.Reparented(GameObject, oldParent, parent);
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            // Divides per axis: world scale 2 under a parent of scale 4 needs local 0.5.
            LocalScale = new Vector3(worldScale.X / ps.X, worldScale.Y / ps.Y, worldScale.Z / ps.Z);
        }
        // Needed when the local values are kept: no setter has run, yet the new parent changes the
        // world pose.
        MarkDirty();
        GameObject.Engine.Lifecycle.ParentChanged(GameObject, wasActive);
    }

    /// <summary>Takes out the children <paramref name="match"/> picks, in one pass; <paramref name="removed"/> counts each
    /// one's share of the total returned.</summary>
    internal int RemoveChildren(Predicate<Transform> match, Func<Transform, int> removed)
    {
        int count = 0;
        // Both callbacks run while RemoveAll walks the list, so they must not alter it; Parent is
        // already null when removed runs.
        _children.RemoveAll(t =>
        {
            if (!match(t)) return false;
            t.Parent = null;
            count += removed(t);
            return true;
        });
        return count;
    }

    internal void DetachFromParentSilently()
    {
        Parent?._children.Remove(this);
        Parent = null;
        MarkDirty();
    }

    private void MarkDirty()
    {
        Version++;
        // Already dirty transforms still pass the call down, so Version grows throughout the
        // subtree on every move, even with no read in between.
        if (_dirty) { BumpChildren(); return; }
        _dirty = true;
        BumpChildren();
    }

    private void BumpChildren()
    {
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // Vectors are rows, so scale applies first, then rotation, then translation, then the
        // parent's matrix.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        if (Parent == null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * Parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }
        _dirty = false;
    }
}
