using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.SceneGraph;

/// <summary>
/// Position, rotation and scale of a scene object in its parent's frame. The world frame is
/// y up, left-handed, angles in degrees, yaw clockwise from +z seen from above.
/// </summary>
public sealed class Transform
{
    // made with the first child: most objects have none
    private List<Transform>? m_children;
    private Vector3 m_localPosition;
    private Quaternion m_localRotation = Quaternion.Identity;
    private Vector3 m_localScale = Vector3.One;
    // world frame cached against Version; each is made with the same products as an uncached read.
    // The world turn and scale are read for few objects (models, cameras, effects), so their cache
    // is made with the first read, not carried by every tile of a floor.
    private Matrix4x4 m_world;
    private int m_worldVersion = -1;
    private WorldTurnCache? m_turnCache;
    // the first collider on this object (they chain on), told when it (or one above it) moves
    internal Collision.Collider? m_colliders;
    // the first renderer on this object (they chain on), told likewise
    internal Rendering.MeshRenderer? m_renderers;

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => m_children ?? (IReadOnlyList<Transform>)Array.Empty<Transform>();
    public int ChildCount => m_children?.Count ?? 0;
    public Transform GetChild(int index) => m_children != null ? m_children[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Bumped on every change here or above; caches compare it.</summary>
    public int Version { get; private set; }

    // a value set again as it stands changes nothing, so nothing here or below is told (poses set
    // every part every frame, most of them as they were)
    public Vector3 LocalPosition
    {
        get => m_localPosition;
        set
        {
            if (Same(m_localPosition, value)) return;
            m_localPosition = value;
            Touch();
        }
    }

    public Quaternion LocalRotation
    {
        get => m_localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (Same(m_localRotation, q)) return;
            m_localRotation = q;
            Touch();
        }
    }

    public Vector3 LocalScale
    {
        get => m_localScale;
        set
        {
            if (Same(m_localScale, value)) return;
            m_localScale = value;
            Touch();
        }
    }

    /// <summary>Sets position, rotation and scale in the parent's frame at once: one change, not three.</summary>
    public void SetLocal(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var q = Quaternion.Normalize(rotation);
        if (Same(m_localPosition, position) && Same(m_localRotation, q) && Same(m_localScale, scale)) return;
        m_localPosition = position;
        m_localRotation = q;
        m_localScale = scale;
        Touch();
    }

    // bit for bit: -0 and 0 build different matrices' signs, and a NaN is never the same
    private static bool Same(Vector3 a, Vector3 b) =>
        Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z) && !float.IsNaN(a.X + a.Y + a.Z);

    private static bool Same(Quaternion a, Quaternion b) =>
        Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z) && Bits(a.W) == Bits(b.W) && !float.IsNaN(a.X + a.Y + a.Z + a.W);

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    /// <summary>Local rotation as (pitch about x, yaw about y, roll about z) degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => EngineMath.ToEuler(m_localRotation);
        set => LocalRotation = EngineMath.FromEuler(value);
    }

    public Vector3 EulerAngles
    {
        get => EngineMath.ToEuler(Rotation);
        set => Rotation = EngineMath.FromEuler(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(m_localScale) * Matrix4x4.CreateFromQuaternion(m_localRotation) * Matrix4x4.CreateTranslation(m_localPosition);

    /// <summary>Local to world (row-vector convention: world = local * matrix).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (m_worldVersion != Version)
            {
                m_world = Parent == null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;
                m_worldVersion = Version;
            }
            return m_world;
        }
    }

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => Parent == null ? m_localPosition : Vector3.Transform(m_localPosition, Parent.LocalToWorld);
        set => LocalPosition = Parent == null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    /// <summary>
    /// World rotation: the local turn first, then the parent's, as the matrices compose (a product
    /// <c>a * b</c> turns by b first, so the parent stands on the left).
    /// </summary>
    public Quaternion Rotation
    {
        get
        {
            if (Parent == null) return m_localRotation;
            var cache = m_turnCache ??= new WorldTurnCache();
            if (cache.RotationVersion != Version)
            {
                cache.Rotation = Parent.Rotation * m_localRotation;
                cache.RotationVersion = Version;
            }
            return cache.Rotation;
        }
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 LossyScale
    {
        get
        {
            if (Parent == null) return m_localScale;
            var cache = m_turnCache ??= new WorldTurnCache();
            if (cache.ScaleVersion != Version)
            {
                cache.LossyScale = m_localScale * Parent.LossyScale;
                cache.ScaleVersion = Version;
            }
            return cache.LossyScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Turns the forward axis towards a world point.</summary>
    public void LookAt(Vector3 target) => Rotation = EngineMath.LookRotation(target - Position, Vector3.UnitY);

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this) throw new InvalidOperationException("A transform cannot be parented under itself.");
        }
        Vector3 wp = Position;
        Quaternion wr = Rotation;
        Vector3 ws = LossyScale;
        bool wasActive = Owner.ActiveInHierarchy;
        Parent?.m_children?.Remove(this);
        Parent = parent;
        parent?.AddChild(this);
        Owner.OnParentChanged();
        if (worldPositionStays)
        {
            Position = wp;
            Rotation = wr;
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        Touch();
        Owner.Context.Lifecycle.OnReparented(Owner);
        Owner.Context.Lifecycle.OnActiveMaybeChanged(Owner, wasActive);
    }

    // the children list is made with the first child, room for two: most parents have one or two
    private void AddChild(Transform child) => (m_children ??= new List<Transform>(2)).Add(child);

    /// <summary>Puts a new object, with no children and no components yet, last under a parent.</summary>
    internal void AttachNew(Transform parent)
    {
        Parent = parent;
        parent.AddChild(this);
        Touch();
    }

    // the parent's list still holds children destroyed in this pass (see DetachLater)
    private bool m_hasDetachedChildren;

    /// <summary>
    /// Detaches a transform being destroyed but leaves its entry in the parent's list until the
    /// parent's <see cref="DropDetachedChildren"/>; true when the parent had no such entry yet.
    /// </summary>
    internal bool DetachLater()
    {
        var parent = Parent!;
        Parent = null;
        Touch();
        if (parent.m_hasDetachedChildren) return false;
        parent.m_hasDetachedChildren = true;
        return true;
    }

    /// <summary>Drops the entries of the children detached with <see cref="DetachLater"/>, keeping the others' order.</summary>
    internal void DropDetachedChildren()
    {
        m_hasDetachedChildren = false;
        m_children?.RemoveAll(c => c.Parent != this);
    }

    internal void SetParentNoHooks(Transform? parent)
    {
        Parent?.m_children?.Remove(this);
        Parent = parent;
        parent?.AddChild(this);
        Touch();
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    public void SetSiblingIndex(int index)
    {
        if (Parent?.m_children is not { } siblings) return;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public int GetSiblingIndex() => Parent?.m_children?.IndexOf(this) ?? 0;
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A descendant by "Child/Grandchild" path, or null.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            if (current == null) return null;
            Transform? next = null;
            if (current.m_children == null) return null;
            foreach (var c in current.m_children)
            {
                if (c.Owner.IsAlive && c.Owner.Name == part) { next = c; break; }
            }
            current = next;
        }
        return current;
    }

    /// <summary>Counts every transform change in the process; caches over many transforms skip their checks while it stands still.</summary>
    internal static int s_changeCount;

    private void Touch()
    {
        s_changeCount++;
        Version++;
        for (var c = m_colliders; c != null; c = c.m_nextOnTransform) c.Moved();
        for (var r = m_renderers; r != null; r = r.m_nextOnTransform) r.Moved();
        if (m_children == null) return;
        foreach (var c in m_children) c.Touch();
    }

    private sealed class WorldTurnCache
    {
        public Quaternion Rotation;
        public Vector3 LossyScale;
        public int RotationVersion = -1, ScaleVersion = -1;
    }
}
