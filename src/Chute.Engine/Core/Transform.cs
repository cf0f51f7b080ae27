/*
 * Holds an object's pose relative to its parent and works out the world pose only when it is read.
 * Changing a local value marks this transform and its descendants dirty; the next world read calls
 * Refresh, which first refreshes the parents and then combines their cached pose with the local
 * one. World setters run the other way, converting the value into the parent's frame and storing
 * it through the local setters. The hierarchy methods keep parent and child lists in step and tell
 * the world's object and UI systems about changes.
 */
using System.Numerics;

namespace Chute.Engine.Core;

public enum Space
{
    Self,
    World,
}

/// <summary>
/// Position, rotation and scale of an object, local to its parent, with the world pose derived and cached.
/// Axes: +x right, +y up, +z forward; rotations compose as in System.Numerics.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    /// <summary>
    /// While this is set, the three world fields below are stale, so read them only after Refresh.
    /// A dirty transform's descendants are dirty too, which lets marking stop early.
    /// </summary>
    private bool _dirty = true;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;

    internal Transform(SceneObject owner) => gameObject = owner;

    public SceneObject gameObject { get; }
    public Transform? parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public string name => gameObject.name;

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    // ---- Local pose ------------------------------------------------------------------------------

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); TellUi(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        // Normalising on each write keeps rounding errors from building up when turns are
        // multiplied in again and again.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); TellUi(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); TellUi(); }
    }

    public Vector3 localEulerAngles
    {
        // The angles are not stored but worked out from the quaternion, so a read need not return
        // the same triple that was set.
        get => EulerAngles.FromQuaternion(_localRotation);
        set => localRotation = EulerAngles.ToQuaternion(value);
    }

    // ---- World pose ------------------------------------------------------------------------------

    public Vector3 position
    {
        get { Refresh(); return _position; }
        set
        {
            if (parent == null) localPosition = value;
            else
            {
                // The parent's cached fields are read directly below, so they must be brought up
                // to date first.
                parent.Refresh();
                var rel = Vector3.Transform(value - parent._position, Quaternion.Inverse(parent._rotation));
                // Undoes Refresh's formula. With an unrotated parent at x = 10 and scale 2, world
                // x = 14 gives (14 - 10) / 2 = 2.
                localPosition = SafeDivide(rel, parent._lossyScale);
            }
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _rotation; }
        set
        {
            if (parent == null) localRotation = value;
            else localRotation = Quaternion.Inverse(parent.rotation) * value;
        }
    }

    public Vector3 eulerAngles
    {
        get => EulerAngles.FromQuaternion(rotation);
        set => rotation = EulerAngles.ToQuaternion(value);
    }

    public Vector3 lossyScale
    {
        get { Refresh(); return _lossyScale; }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        // Roll is worked out anew from world up, so any earlier tilt about the forward axis is
        // lost.
        set => rotation = LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>The world matrix (row-vector convention of System.Numerics: scale, then rotate, then translate).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            Refresh();
            return Matrix4x4.CreateScale(_lossyScale) * Matrix4x4.CreateFromQuaternion(_rotation) * Matrix4x4.CreateTranslation(_position);
        }
    }

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        // Both setters depend only on the parent's pose, so neither disturbs the other's result.
        position = worldPosition;
        rotation = worldRotation;
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return _position + Vector3.Transform(local * _lossyScale, _rotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        // Takes the steps of TransformPoint in reverse order. An axis with zero scale cannot be
        // undone and yields 0.
        return SafeDivide(Vector3.Transform(world - _position, Quaternion.Inverse(_rotation)), _lossyScale);
    }

    /// <summary>
    /// Only rotation applies, so the vector's length is kept whatever the scale.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    // ---- Motion ----------------------------------------------------------------------------------

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        // The offset is turned but not scaled, so its length is in world units even on a scaled
        // object.
        position += relativeTo == Space.Self ? Vector3.Transform(translation, rotation) : translation;
    }

    /// <summary>Turns by Euler angles (degrees), about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var turn = EulerAngles.ToQuaternion(eulerDegrees);
        // The right-hand factor acts first, so the turn is about the object's own axes; on the
        // left, as below, it is about the world's.
        if (relativeTo == Space.Self) localRotation = _localRotation * turn;
        else rotation = turn * rotation;
    }

    /// <summary>Turns by <paramref name="degrees"/> about <paramref name="axis"/>, given in the object's own frame or the world's.</summary>
    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);
        if (relativeTo == Space.Self) localRotation = _localRotation * turn;
        else rotation = turn * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);
        // Swings the offset from the point: with the point at the origin, (0, 0, 1) turned 90
        // degrees about +y lands on (1, 0, 0). The same turn is then applied to the object, so it
        // keeps the same side towards the point.
        position = point + Vector3.Transform(position - point, turn);
        rotation = turn * rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - position;
        // A target closer than about 1e-6 gives no direction. Returning here keeps the current
        // rotation, whereas LookRotation would answer with identity.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>The rotation that turns +z onto <paramref name="forward"/> and keeps +y as close to <paramref name="up"/> as it can.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        // The cross product vanishes when up and forward are parallel. For forward (0, 1, 0) the
        // fallback crosses with +x, which makes right +z.
        if (r.LengthSquared() < 1e-10f)
        {
            // Looking straight along up: any right will do; pick one that is stable.
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, f);
        }
        r = Vector3.Normalize(r);
        // Already of unit length, since f and r are unit vectors at right angles.
        var u = Vector3.Cross(f, r);
        // Rows of a System.Numerics rotation matrix are the images of the basis vectors.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    // ---- Hierarchy -------------------------------------------------------------------------------

    /// <summary>Re-parents this transform. With <paramref name="worldPositionStays"/> the world pose is kept; otherwise the local pose is.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // Starts at the new parent itself, so parenting to oneself is refused too. A cycle would
        // leave the walks up the parents without an end.
        for (var t = newParent; t != null; t = t.parent)
            if (t == this) throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant '{newParent!.name}'.");

        bool wasActive = gameObject.activeInHierarchy;
        // The world pose and active state must be read before the link changes, as both are
        // derived through the old parent.
        Vector3 worldPos = position;
        Quaternion worldRot = rotation;
        Vector3 worldScale = lossyScale;

        parent?._children.Remove(this);
        parent = newParent;
        newParent?._children.Add(this);
        gameObject.World.Objects.ParentChanged(gameObject, newParent);
        // The reads above left this transform clean, so the mark also reaches its descendants.
        MarkDirty();

        if (worldPositionStays)
        {
            // These setters now convert through the new parent. Without them the local values stay
            // and the object moves in the world.
            position = worldPos;
            rotation = worldRot;
            // A world scale of 2 under a parent of scale 4 becomes a local scale of 0.5.
            if (newParent != null) localScale = SafeDivide(worldScale, newParent.lossyScale);
            else localScale = worldScale;
        }

        bool nowActive = gameObject.activeInHierarchy;
        // Sent only when the effective state flips, as when an active object moves under an
        // inactive parent.
        if (wasActive != nowActive) gameObject.World.Objects.HierarchyActivationChanged(gameObject, nowActive);
    }

    public int GetSiblingIndex() => parent == null ? gameObject.Scene.RootIndex(gameObject) : parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        // Root objects are ordered by their scene's list, so this does nothing for them.
        if (parent == null) return;
        parent._children.Remove(this);
        // The index counts after the removal: moving A to 1 in A, B, C gives B, A, C. Clamping to
        // the count lets int.MaxValue mean last.
        parent._children.Insert(Math.Clamp(index, 0, parent._children.Count), this);
        // The order of siblings is the order they cover each other in.
        if (isUi) gameObject.World.UI.HierarchyChanged();
    }

    /// <summary>Set on the transform of a UI element: its moves concern what lies under the pointer.</summary>
    internal bool isUi;

    private void TellUi()
    {
        if (isUi) gameObject.World.UI.ElementMoved();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by name; a path with '/' walks child by child.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        // Each part is matched against direct children only, and the first of that name wins with
        // no going back to try another. A plain name therefore does not reach grandchildren.
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current._children)
                if (c.name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>
    /// Cuts only this side of the link; the child's own parent reference stays.
    /// </summary>
    internal void DetachChild(Transform child) => _children.Remove(child);

    // ---- Cache -----------------------------------------------------------------------------------

    private void MarkDirty()
    {
        // If this is already dirty, so is everything below it, and repeated moves between two
        // reads cost one walk of the subtree.
        if (_dirty) return;
        _dirty = true;
        foreach (var c in _children) c.MarkDirtyFromParent();
    }

    private void MarkDirtyFromParent()
    {
        if (_dirty) return;
        _dirty = true;
        foreach (var c in _children) c.MarkDirtyFromParent();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        if (parent == null)
        {
            _position = _localPosition;
            _rotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            parent.Refresh();
            _rotation = Quaternion.Normalize(parent._rotation * _localRotation);
            // Scales multiply axis by axis, so a rotated child of an unevenly scaled parent is not
            // sheared.
            _lossyScale = parent._lossyScale * _localScale;
            // The parent's scale, then its rotation, then its position apply to the local offset;
            // the position setter must stay the inverse of this.
            _position = parent._position + Vector3.Transform(_localPosition * parent._lossyScale, parent._rotation);
        }
        // Cleared only after the parents are clean, so a clean transform never sits below a dirty
        // one.
        _dirty = false;
    }

    private static Vector3 SafeDivide(Vector3 a, Vector3 b) => new(
        b.X == 0 ? 0 : a.X / b.X,
        b.Y == 0 ? 0 : a.Y / b.Y,
        b.Z == 0 ? 0 : a.Z / b.Z);
}
