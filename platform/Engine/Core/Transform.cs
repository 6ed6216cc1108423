/*
 * Keeps a tree of poses: each node stores only its local position, rotation and scale, and world
 * values are worked out on request by recursing through the parents. Nothing is cached, so a
 * change to a parent shows in its descendants at the next read, and deep chains cost more per
 * read. World setters convert back to local values through the inverse of the parent's pose.
 * SetParent and DetachForDestroy change the parent links, and SetParent keeps both sides of the
 * link in step.
 */
using System.Numerics;

namespace FourSides.Engine;

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    internal Transform(GameObject owner) { GameObject = owner; }

    public GameObject GameObject { get; }
    public string Name => GameObject.Name;
    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int i) => _children[i];
    public IReadOnlyList<Transform> Children => _children;
    public Transform Root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }

    public Vector3 LocalPosition { get => _localPosition; set => _localPosition = value; }
    /// <summary>
    /// Normalizing on every write keeps the quaternion at unit length, so rounding from repeated
    /// turns does not build up.
    /// </summary>
    public Quaternion LocalRotation { get => _localRotation; set => _localRotation = Quaternion.Normalize(value); }
    public Vector3 LocalScale { get => _localScale; set => _localScale = value; }
    public Vector3 LocalEulerAngles { get => MathX.ToEuler(_localRotation); set => _localRotation = MathX.Euler(value); }

    public Vector3 Position
    {
        get => _parent == null ? _localPosition : _parent.TransformPoint(_localPosition);
        set => _localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => _parent == null ? _localRotation : MathX.Mul(_parent.Rotation, _localRotation);
        // World rotation is parent times local, so the parent's inverse goes on the left to leave
        // the local part.
        set => _localRotation = Quaternion.Normalize(_parent == null ? value : MathX.Mul(Quaternion.Inverse(_parent.Rotation), value));
    }

    public Vector3 EulerAngles { get => MathX.ToEuler(Rotation); set => Rotation = MathX.Euler(value); }

    /// <summary>The product of the scales up the hierarchy (exact for unrotated or uniformly scaled chains).</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward { get => MathX.Rotate(Rotation, MathX.Forward); set => Rotation = MathX.LookRotation(value, Up); }
    public Vector3 Up { get => MathX.Rotate(Rotation, MathX.Up); }
    public Vector3 Right { get => MathX.Rotate(Rotation, MathX.Right); }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) { Position = position; Rotation = rotation; }

    public Vector3 TransformPoint(Vector3 p)
    {
        // Scale, then rotate, then translate: with scale 2, no rotation and position (1,0,0), the
        // point (3,0,0) becomes (7,0,0) in the parent's space.
        var w = MathX.Rotate(_localRotation, p * _localScale) + _localPosition;
        return _parent == null ? w : _parent.TransformPoint(w);
    }

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        // The outermost parent is undone first, then each level in reverse order of
        // TransformPoint: (7,0,0) less (1,0,0), divided by 2, gives (3,0,0) again.
        if (_parent != null) p = _parent.InverseTransformPoint(p);
        return Div(MathX.Rotate(Quaternion.Inverse(_localRotation), p - _localPosition), _localScale);
    }

    /// <summary>Turns a direction by the world rotation (no scale).</summary>
    public Vector3 TransformDirection(Vector3 d) => MathX.Rotate(Rotation, d);
    public Vector3 InverseTransformDirection(Vector3 d) => MathX.Rotate(Quaternion.Inverse(Rotation), d);

    /// <summary>Turns and scales a vector (no translation).</summary>
    public Vector3 TransformVector(Vector3 v)
    {
        var w = MathX.Rotate(_localRotation, v * _localScale);
        return _parent == null ? w : _parent.TransformVector(w);
    }

    public Vector3 InverseTransformVector(Vector3 v)
    {
        if (_parent != null) v = _parent.InverseTransformVector(v);
        return Div(MathX.Rotate(Quaternion.Inverse(_localRotation), v), _localScale);
    }

    /// <summary>Local-to-world matrix (row-vector convention: p' = p * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            // With row vectors the leftmost matrix applies first, so this matches TransformPoint:
            // own scale, rotation and translation, then the parent's matrix.
            var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return _parent == null ? m : m * _parent.LocalToWorld;
        }
    }

    /// <summary>
    /// An axis with zero scale gives 0 instead of infinity or NaN; the original coordinate on that
    /// axis cannot be recovered.
    /// </summary>
    private static Vector3 Div(Vector3 a, Vector3 b) =>
        new(b.X != 0 ? a.X / b.X : 0, b.Y != 0 ? a.Y / b.Y : 0, b.Z != 0 ? a.Z / b.Z : 0);

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // The walk starts at the new parent itself, so parenting a transform to itself is refused
        // too. A cycle would make Root loop forever and the world getters recurse without end.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent!.Name}'.");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // World values must be read before the links change, since afterwards the getters would go
        // through the new parent.
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }
        // Also taken before the move, because the new parent can change whether the object is
        // active in the hierarchy.
        bool wasActive = GameObject.ActiveInHierarchy;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (worldPositionStays)
        {
            Position = wp; Rotation = wr;
            // A world scale of 6 under a parent of scale 2 becomes a local scale of 3; with no
            // parent the divisor is one.
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = Div(ws, ps);
        }
        GameObject.OnHierarchyChanged(wasActive);
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, MathX.Up);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var d = worldPoint - Position;
        // A target within about a millionth of a unit gives no usable direction, so the rotation
        // is left as it is.
        if (d.LengthSquared() > 1e-12f) Rotation = MathX.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Rotates by Euler angles about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathX.Euler(eulerDegrees);
        // Multiplying on the left turns about the world axes; on the right, as below, about the
        // object's own axes.
        if (worldSpace) Rotation = MathX.Mul(q, Rotation);
        else _localRotation = Quaternion.Normalize(MathX.Mul(_localRotation, q));
    }

    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        var q = MathX.AngleAxis(degrees, axis);
        if (worldSpace) Rotation = MathX.Mul(q, Rotation);
        else _localRotation = Quaternion.Normalize(MathX.Mul(_localRotation, q));
    }

    /// <summary>Finds a descendant by a slash-separated path of names, such as "EndPlatform/Particles_Confettis".</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Only direct children are searched at each step, and the first in child order wins
            // when names repeat.
            foreach (var c in t._children) if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// A root has no sibling list, so every root reports 0.
    /// </summary>
    public int GetSiblingIndex() => _parent == null ? 0 : _parent._children.IndexOf(this);

    /// <summary>
    /// Unlinks from the parent without calling OnHierarchyChanged or adjusting the local pose; the
    /// children stay attached.
    /// </summary>
    internal void DetachForDestroy()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    public override string ToString() => $"Transform({Name})";
}
