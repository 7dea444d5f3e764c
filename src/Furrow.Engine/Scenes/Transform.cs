using System.Numerics;
using Furrow.Engine.Mathematics;

namespace Furrow.Engine.Scenes;

/// <summary>
/// Position, rotation and scale of a scene object and its place in the hierarchy. World values are
/// derived from the parent chain and cached until something above or here changes.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> m_children = [];
    private Vector3 m_localPosition;
    private Quaternion m_localRotation = Quaternion.Identity;
    private Vector3 m_localScale = Vector3.One;
    private Matrix4x4 m_localToWorld = Matrix4x4.Identity;
    private Quaternion m_worldRotation = Quaternion.Identity;
    private Matrix4x4 m_worldToLocal = Matrix4x4.Identity;
    private bool m_dirty = true;
    private bool m_inverseValid;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }

    public string Name => GameObject.Name;

    public Transform? Parent { get; private set; }

    public Transform Root => Parent is null ? this : Parent.Root;

    public int ChildCount => m_children.Count;

    public Transform GetChild(int index) => m_children[index];

    /// <summary>
    /// Hands out the live list, not a copy: reparenting or reordering a child while looping over it
    /// with foreach makes the loop throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => m_children;

    /// <summary>Bumped on every change of this transform or one above it; renderers use it to skip unchanged objects.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => m_localPosition;
        set
        {
            m_localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => m_localRotation;
        set
        {
            // Kept at unit length because CreateFromQuaternion assumes it and repeated products,
            // as in Rotate, drift away from it.
            m_localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => m_localScale;
        set
        {
            m_localScale = value;
            MarkDirty();
        }
    }

    public Vector3 Position
    {
        get
        {
            if (Parent is null)
            {
                return m_localPosition;
            }

            var m = LocalToWorld;
            return new Vector3(m.M41, m.M42, m.M43);
        }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (Parent is null)
            {
                return m_localRotation;
            }

            Refresh();
            return m_worldRotation;
        }
        // Solves parent * local = world for local, the reverse of the product in Refresh; the
        // factors cannot be swapped, since quaternion products depend on their order.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>World scale, ignoring any skew from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale => Parent is null ? m_localScale : Parent.LossyScale * m_localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local-to-world matrix (row-vector convention of System.Numerics: scale, rotate, translate).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return m_localToWorld;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Kept until this transform or one above it changes: a parent that stands still is inverted once,
        // not at every write of a moving child's world position.
        Refresh();
        if (!m_inverseValid)
        {
            Matrix4x4.Invert(m_localToWorld, out m_worldToLocal);
            m_inverseValid = true;
        }

        return Vector3.Transform(world, m_worldToLocal);
    }

    /// <summary>
    /// Turns by the rotation alone, so unlike TransformPoint it ignores position and scale and
    /// keeps the vector's length.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void LookAt(Vector3 worldTarget)
    {
        var dir = worldTarget - Position;
        // A target within about 0.00001 units (1E-10 is that distance squared) gives no usable
        // direction, so the rotation stays as it is.
        if (dir.LengthSquared() > 1E-10f)
        {
            Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
        }
    }

    /// <summary>Rotates by Euler degrees around the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = m_localRotation * MathUtil.Euler(eulerDegrees);

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform itself, so a transform counts as its own child; SetParent
        // relies on that to refuse a transform as its own parent.
        for (var t = this; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Moves this transform under <paramref name="parent"/> (none for the scene root).</summary>
    /// <param name="worldPositionStays">Keep the world position, rotation and scale (true) or the local ones.</param>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, Parent))
        {
            return;
        }

        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent.Name}'");
        }

        // World values must be read before the links change, because afterwards they would be
        // derived from the new parent.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        if (Parent is not null)
        {
            ReferenceLists.RemoveFirst(Parent.m_children, this);
        }

        // The scene is told while Parent still names the old parent, though this transform has
        // already left that parent's child list.
        GameObject.Scene.OnParentChanging(this, Parent, parent);
        Parent = parent;
        parent?.m_children.Add(this);

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Divides the parent's scale out per axis: world scale 6 under a parent of scale 2
            // gives local 3. An axis where the parent's scale is 0 takes the world scale
            // unchanged, which avoids a division by zero.
            m_localScale = new Vector3(
                parentScale.X != 0f ? worldScale.X / parentScale.X : worldScale.X,
                parentScale.Y != 0f ? worldScale.Y / parentScale.Y : worldScale.Y,
                parentScale.Z != 0f ? worldScale.Z / parentScale.Z : worldScale.Z);
            m_localRotation = parent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            MarkDirty();
            m_localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
        }

        // Needed even when the local values stay, because a new parent alone changes the world
        // placement of the whole subtree.
        MarkDirty();
        GameObject.OnParentChanged();
    }

    public int GetSiblingIndex() => Parent is null ? GameObject.Scene.RootIndex(this) : Parent.m_children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            return;
        }

        ReferenceLists.RemoveFirst(Parent.m_children, this);
        // The count is taken after the removal, so with three siblings the valid range is 0 to 2
        // and int.MaxValue lands at the end.
        Parent.m_children.Insert(Math.Clamp(index, 0, Parent.m_children.Count), this);
        GameObject.Scene.NoteChange();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A descendant by path of child names separated by "/" ("Background/IconField"); none if absent.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        var start = 0;
        while (start <= path.Length)
        {
            var end = path.IndexOf('/', start);
            if (end < 0)
            {
                end = path.Length;
            }

            var segment = path.AsSpan(start, end - start);
            Transform? next = null;
            // The first child of that name wins and there is no backtracking: with two children
            // "A" of which only the second holds "B", the path "A/B" finds nothing.
            foreach (var child in current.m_children)
            {
                if (segment.SequenceEqual(child.Name))
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
            start = end + 1;
            // The last segment ends at the path's length. A trailing "/" does not stop here early:
            // it adds an empty segment, which only a child with an empty name matches.
            if (end == path.Length)
            {
                break;
            }
        }

        return current;
    }

    internal void MarkDirty()
    {
        Version++;
        GameObject.Scene.NoteChange();

        // A dirty transform's descendants are dirty too (a child is only refreshed after its parent),
        // so a second change before anyone reads the placement need not walk the subtree again.
        if (m_dirty)
        {
            return;
        }

        m_dirty = true;
        for (var i = 0; i < m_children.Count; i++)
        {
            m_children[i].MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!m_dirty)
        {
            return;
        }

        var local = Matrix4x4.CreateScale(m_localScale) * Matrix4x4.CreateFromQuaternion(m_localRotation) * Matrix4x4.CreateTranslation(m_localPosition);
        if (Parent is null)
        {
            m_localToWorld = local;
            m_worldRotation = m_localRotation;
        }
        else
        {
            // Reading the parent refreshes it first, which keeps the rule that a clean transform
            // has clean ancestors. Matrices put the local factor first and quaternions put it
            // last, yet both apply the local part before the parent's. A child at (1,0,0) under an
            // unrotated parent at (10,0,0) with scale 2 ends at 1 * 2 + 10 = 12 on X.
            m_localToWorld = local * Parent.LocalToWorld;
            m_worldRotation = Quaternion.Normalize(Parent.Rotation * m_localRotation);
        }

        m_inverseValid = false;
        m_dirty = false;
    }
}
