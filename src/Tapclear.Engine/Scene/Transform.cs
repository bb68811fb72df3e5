/*
 * Keeps a tree of transforms in which a parent's child list and the child's own parent link change
 * together, while parentless objects sit in SceneWorld.Roots instead. The setters for position,
 * rotation and scale all end in local values; world values are derived from these by walking up
 * the parents. A changed local value marks the subtree, and the next read of a matrix recomputes
 * it, parents first. The inverse matrix has its own flag, so it is worked out only when a
 * world-to-local conversion asks for it.
 */
using System.Numerics;

namespace Tapclear.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the tree of objects.
/// World matrices are cached and recomputed only when the object or one of its parents moved.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> m_children = new(0);
    private Transform? m_parent;
    private Vector3 m_localPosition;
    private Quaternion m_localRotation = Quaternion.Identity;
    private Vector3 m_localScale = Vector3.One;
    private Matrix4x4 m_localToWorld = Matrix4x4.Identity;
    private Matrix4x4 m_worldToLocal = Matrix4x4.Identity;
    /// <summary>
    /// Both flags start true, so the identity matrices above are never handed out before a first
    /// computation. The inverse counts as valid only when both flags are false.
    /// </summary>
    private bool m_dirty = true;
    private bool m_inverseDirty = true;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }
    public string Name => SceneObject.Name;

    /// <summary>Set whenever the transform or a parent changes; whoever watches it clears it.</summary>
    public bool HasChanged { get; set; } = true;

    public Transform? Parent => m_parent;
    public int ChildCount => m_children.Count;
    public Transform GetChild(int index) => m_children[index];
    /// <summary>
    /// Hands out the live list, not a copy: a change made through it would leave the child's parent
    /// link and SceneWorld.Roots untouched.
    /// </summary>
    internal List<Transform> Children => m_children;

    /// <summary>Makes room for that many children at once, so a parent that later takes them grows no list then.</summary>
    public void ReserveChildren(int count) => m_children.EnsureCapacity(count);

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.m_parent != null)
                t = t.m_parent;
            return t;
        }
    }

    public void SetParent(Transform? parent, bool worldPositionStays = false)
    {
        // Setting the current parent again changes nothing, so the transform keeps its place among
        // its siblings.
        if (parent == m_parent)
            return;
        // Walks from the new parent up to its root. If this transform turned up there, the link
        // would close a loop and walks such as Root would never end.
        for (Transform? p = parent; p != null; p = p.m_parent)
        {
            if (p == this)
            {
                EngineLog.Error("[Transform] SetParent : a transform cannot become a child of itself or of its children, " + Name);
                return;
            }
        }
        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        // World values must be read before the links change, because their getters go through
        // m_parent.
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }
        if (m_parent != null)
            m_parent.m_children.Remove(this);
        else
            SceneWorld.Roots.Remove(SceneObject);
        m_parent = parent;
        if (parent != null)
            parent.m_children.Add(this);
        else
            SceneWorld.Roots.Add(SceneObject);
        // The setters now convert against the new parent. Position, rotation and scale each read
        // only the parent's state, so this transform's stale matrix does no harm here.
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        // Needed even after the setters above: they skip marking when the local value comes out
        // equal, yet the world matrix still depends on the new parent.
        MarkDirty();
        // Comes last, so the owner is told once the links, local values and dirty flags are all
        // settled.
        SceneObject.OnParentChanged();
    }

    /// <summary>Takes the transform out of the tree without any activation change (for destruction).</summary>
    internal void Detach()
    {
        if (m_parent != null)
            m_parent.m_children.Remove(this);
        else
            SceneWorld.Roots.Remove(SceneObject);
        // Unlike SetParent(null), this does not enter the object in SceneWorld.Roots. Its children
        // keep it as their parent.
        m_parent = null;
    }

    public int GetSiblingIndex() =>
        m_parent != null ? m_parent.m_children.IndexOf(this) : SceneWorld.Roots.IndexOf(SceneObject);

    public void SetSiblingIndex(int index)
    {
        if (m_parent == null)
        {
            List<SceneObject> roots = SceneWorld.Roots;
            roots.Remove(SceneObject);
            // The index is clamped after the removal, so it counts the other siblings only. With
            // A, B, C and index 5 for A, two remain, the index becomes 2 and the order is B, C, A.
            roots.Insert(Math.Clamp(index, 0, roots.Count), SceneObject);
            return;
        }
        List<Transform> list = m_parent.m_children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        // For "a/b" the first pass matches "a" and moves start to 2, the second matches "b" and
        // stops. Names compare by exact characters, and the first match wins without backtracking:
        // a second child "a" is not tried when the first has no "b". A missing step gives null.
        Transform? current = this;
        int start = 0;
        while (current != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            ReadOnlySpan<char> part = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            Transform? next = null;
            foreach (Transform child in current.m_children)
            {
                if (part.SequenceEqual(child.Name))
                {
                    next = child;
                    break;
                }
            }
            current = next;
            if (slash < 0)
                break;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>
    /// Starts at the transform itself, so t.IsChildOf(t) is true.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t != null; t = t.m_parent)
            if (t == other)
                return true;
        return false;
    }

    public Vector3 LocalPosition
    {
        get => m_localPosition;
        set
        {
            if (m_localPosition == value)
                return;
            m_localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => m_localRotation;
        set
        {
            if (m_localRotation == value)
                return;
            m_localRotation = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as angles in degrees (applied z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(m_localRotation);
        set => LocalRotation = FromEuler(value);
    }

    public Vector3 LocalScale
    {
        get => m_localScale;
        set
        {
            if (m_localScale == value)
                return;
            m_localScale = value;
            MarkDirty();
        }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (m_dirty)
                Recompute();
            return m_localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            if (m_dirty)
                Recompute();
            if (m_inverseDirty)
            {
                // A matrix flattened by a zero scale has no inverse; the identity stands in, so
                // points then pass through unchanged.
                if (!Matrix4x4.Invert(m_localToWorld, out m_worldToLocal))
                    m_worldToLocal = Matrix4x4.Identity;
                m_inverseDirty = false;
            }
            return m_worldToLocal;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        // With a parent at x = 10 and scale 2, setting world x = 14 stores local x = 2.
        set => LocalPosition = m_parent == null ? value : Vector3.Transform(value, m_parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        // Concatenate applies its first argument first: the local turn, then the parent's. The
        // setter undoes the parent's turn in the same order, and normalizing keeps rounding errors
        // from building up along the chain.
        get => m_parent == null ? m_localRotation : Quaternion.Normalize(Quaternion.Concatenate(m_localRotation, m_parent.Rotation));
        set => LocalRotation = m_parent == null
            ? value
            : Quaternion.Normalize(Quaternion.Concatenate(value, Quaternion.Inverse(m_parent.Rotation)));
    }

    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = FromEuler(value);
    }

    /// <summary>The world scale, ignoring any skew rotations may add.</summary>
    public Vector3 LossyScale => m_parent == null ? m_localScale : m_parent.LossyScale * m_localScale;

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);
    /// <summary>
    /// TransformNormal leaves out the translation, so a vector is turned and scaled but not moved.
    /// </summary>
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 worldVector) => Vector3.TransformNormal(worldVector, WorldToLocalMatrix);

    /// <summary>
    /// The delta is in the parent's space; this transform's own rotation does not turn it.
    /// </summary>
    public void Translate(Vector3 delta) => LocalPosition = m_localPosition + delta;

    /// <summary>Marks this transform and its subtree for recomputation. A dirty transform's children are
    /// always dirty too, so the walk stops at the first one already marked.</summary>
    private void MarkDirty()
    {
        // Set before the early return, so a watcher that cleared it also learns of a further
        // change made while the matrix is still dirty.
        HasChanged = true;
        if (m_dirty)
            return;
        m_dirty = true;
        m_inverseDirty = true;
        for (int i = 0; i < m_children.Count; i++)
            m_children[i].MarkDirty();
    }

    private void Recompute()
    {
        // Unscaled and unturned (most objects), the product of the three is the translation itself, to the bit.
        Matrix4x4 local = m_localScale == Vector3.One && m_localRotation == Quaternion.Identity
            ? Matrix4x4.CreateTranslation(m_localPosition)
            : Matrix4x4.CreateScale(m_localScale)
                * Matrix4x4.CreateFromQuaternion(m_localRotation)
                * Matrix4x4.CreateTranslation(m_localPosition);
        // Row vectors make the left factor act first, so local comes before the parent. Reading
        // the parent's matrix through its property cleans the parent first, which keeps the rule
        // that a clean transform has no dirty parent. Local x = 3 under a parent at 10 with scale
        // 2 gives 16.
        m_localToWorld = m_parent == null ? local : local * m_parent.LocalToWorldMatrix;
        m_dirty = false;
        m_inverseDirty = true;
    }

    /// <summary>
    /// Under a parent scale of 0 no local scale can restore the world scale; 0 keeps infinity and
    /// NaN out of the matrix.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    public static Quaternion FromEuler(Vector3 degrees)
    {
        const float toRad = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * toRad, degrees.X * toRad, degrees.Z * toRad);
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        const float toDeg = 180f / MathF.PI;
        // Rounding can push the sine slightly past 1, where Asin would return NaN.
        float sinPitch = Math.Clamp(2f * (q.W * q.X - q.Y * q.Z), -1f, 1f);
        float pitch = MathF.Asin(sinPitch);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        // Asin limits pitch to -90 to 90, so angles may read back differently from how they were
        // set, though the rotation is the same: (100, 0, 0) returns about (80, 180, 180).
        return new Vector3(Wrap(pitch * toDeg), Wrap(yaw * toDeg), Wrap(roll * toDeg));
    }

    private static float Wrap(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0f)
            d += 360f;
        // Brings -90 to 270, and folds values a hair under a full turn to 0: -0.0001 becomes
        // 359.9999, then 0.
        if (d >= 359.9995f)
            d = 0f;
        return d;
    }
}
