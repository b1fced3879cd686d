using System.Numerics;

namespace Engine;

public enum Space
{
    World,
    Self,
}

/// <summary>
/// Position, rotation and scale of a game object relative to its parent. World values are
/// derived lazily and cached. Changing a local value only bumps this transform's version: a
/// character's root turns every frame and would otherwise have to visit every part beneath it,
/// most of which nobody looks at while the model is out of view. A read instead walks up the
/// chain and rebuilds what was derived from an older version of the transform or its parent.
/// Conventions: left-handed, +Y up, forward is +Z, row-vector matrices (v × M).
/// </summary>
public sealed class Transform
{
    internal readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 lossyScale = Vector3.One;

    // Bumped by every change of the local values or of the parent.
    private int localVersion;

    // Bumped every time the world values are rebuilt; children compare it with what they saw.
    private int worldVersion;

    // The inverse of the world matrix and the world version it was made from: a crowd kept
    // under one holder places thousands of children a frame, and they all need the same one.
    private Matrix4x4 inverseWorld = Matrix4x4.Identity;
    private int inverseFrom = -1;

    // Whether the world placement is exactly the identity, and the world version that answer is
    // from. Pools keep their crowds under holders that sit at the origin unturned: their children's
    // local values are their world values, and they can be read and set like a root's.
    private bool identity = true;
    private int identityFrom = -1;

    // The versions the cached world values were built from.
    private int builtFromLocal;
    private int builtFromParent;

    // Own changes since HasChanged was cleared, and the parent's world version at that moment:
    // a change above shows as a newer parent version.
    private bool changedHere;
    private int parentVersionAtClear;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    public int ChildCount => children.Count;

    /// <summary>Set whenever the placement changes, here or above; whoever watches it clears it.</summary>
    public bool HasChanged
    {
        get
        {
            if (changedHere)
            {
                return true;
            }

            if (Parent is null)
            {
                return false;
            }

            Refresh();
            return builtFromParent != parentVersionAtClear;
        }

        set
        {
            changedHere = value;
            if (!value && Parent is not null)
            {
                Refresh();
                parentVersionAtClear = builtFromParent;
            }
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => QuaternionUtil.ToEuler(localRotation);
        set => LocalRotation = QuaternionUtil.Euler(value.X, value.Y, value.Z);
    }

    public Vector3 Position
    {
        get
        {
            // A root's world values are its local ones: no matrix needs building to answer.
            if (LocalIsWorld)
            {
                return localPosition;
            }

            Refresh();
            return worldMatrix.Translation;
        }
        set
        {
            if (LocalIsWorld)
            {
                LocalPosition = value;
                return;
            }

            LocalPosition = Vector3.Transform(value, Parent!.InverseWorld());
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (LocalIsWorld)
            {
                return localRotation;
            }

            Refresh();
            return worldRotation;
        }
        set => LocalRotation = LocalIsWorld ? value : Quaternion.Inverse(Parent!.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => QuaternionUtil.ToEuler(Rotation);
        set => Rotation = QuaternionUtil.Euler(value.X, value.Y, value.Z);
    }

    /// <summary>World scale, ignoring any skew a rotated non-uniform parent would add.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (LocalIsWorld)
            {
                return localScale;
            }

            Refresh();
            return lossyScale;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = QuaternionUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = QuaternionUtil.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = QuaternionUtil.FromToRotation(Vector3.UnitY, value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return worldMatrix;
        }
    }

    public Matrix4x4 WorldToLocalMatrix => InverseWorld();

    public Transform GetChild(int index) => children[index];

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>Rotates a direction into world space (scale is ignored).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Rotates and scales a vector into world space (position is ignored).</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    /// <summary>Rotates by Euler angles in degrees, about the local axes or the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var delta = QuaternionUtil.Euler(eulerDegrees.X, eulerDegrees.Y, eulerDegrees.Z);
        if (relativeTo == Space.Self)
        {
            LocalRotation = localRotation * delta;
        }
        else
        {
            Rotation = delta * Rotation;
        }
    }

    public void LookAt(Vector3 worldPosition, Vector3? worldUp = null)
    {
        var direction = worldPosition - Position;
        if (direction.LengthSquared() > 1e-12f)
        {
            Rotation = QuaternionUtil.LookRotation(direction, worldUp ?? Vector3.UnitY);
        }
    }

    public void LookAt(Transform target, Vector3? worldUp = null) => LookAt(target.Position, worldUp);

    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A direct child by name, or a descendant by a "a/b/c" path.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            for (var i = 0; i < current.children.Count; i++)
            {
                if (current.children[i].GameObject.Name == part)
                {
                    next = current.children[i];
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>Depth-first search of the whole subtree for a name.</summary>
    public Transform? FindDeep(string name)
    {
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.GameObject.Name == name)
            {
                return child;
            }

            var found = child.FindDeep(name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public int GetSiblingIndex()
    {
        if (Parent is not null)
        {
            return Parent.children.IndexOf(this);
        }

        return GameObject.Scene?.RootIndexOf(GameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            GameObject.Scene?.MoveRoot(GameObject, index);
            return;
        }

        var list = Parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: make it a root of its scene).
    /// With <paramref name="worldPositionStays"/> the world placement is kept and the local
    /// values change; otherwise the local values are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, Parent))
        {
            return;
        }

        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant '{parent.GameObject.Name}'");
        }

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;

        DetachFromParentOrScene();
        Parent = parent;
        if (parent is not null)
        {
            parent.children.Add(this);
            Lifecycle.MoveToScene(GameObject, parent.GameObject.Scene, parent.GameObject.IsTemplate);
        }
        else
        {
            var scene = GameObject.Scene ?? (GameObject.IsTemplate ? null : EngineRuntime.Current.Scenes.ActiveSceneForNewObjects);
            scene?.AddRoot(GameObject);
        }

        if (worldPositionStays)
        {
            if (parent is null)
            {
                localPosition = position;
                localRotation = rotation;
                localScale = scale;
            }
            else
            {
                localPosition = Vector3.Transform(position, parent.InverseWorld());
                localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
                var parentScale = parent.LossyScale;
                localScale = new Vector3(SafeDivide(scale.X, parentScale.X), SafeDivide(scale.Y, parentScale.Y), SafeDivide(scale.Z, parentScale.Z));
            }
        }

        MarkDirty();
        Lifecycle.RefreshActive(GameObject);
    }

    internal void DetachFromParentOrScene()
    {
        if (Parent is not null)
        {
            Parent.children.Remove(this);
            Parent = null;
        }
        else
        {
            GameObject.Scene?.RemoveRoot(GameObject);
        }
    }

    internal void CopyLocalFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        MarkDirty();
    }

    internal void AttachChildRaw(Transform child)
    {
        child.Parent = this;
        children.Add(child);
        child.MarkDirty();
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MarkDirty()
    {
        changedHere = true;
        localVersion++;
        if (VersionSink is { } sink)
        {
            sink[VersionSlot] = localVersion;
        }
    }

    /// <summary>The inverse of the world matrix, made again only after the world values changed.</summary>
    private Matrix4x4 InverseWorld()
    {
        Refresh();
        if (inverseFrom != worldVersion)
        {
            Matrix4x4.Invert(worldMatrix, out inverseWorld);
            inverseFrom = worldVersion;
        }

        return inverseWorld;
    }

    /// <summary>True when the local values are the world values: no parent, or one placed exactly at the identity.</summary>
    internal bool LocalIsWorld => Parent is not { } parent || parent.IsIdentity();

    private bool IsIdentity()
    {
        Refresh();
        return IsIdentityAsBuilt();
    }

    /// <summary><see cref="IsIdentity"/> for a transform whose world values were just refreshed.</summary>
    private bool IsIdentityAsBuilt()
    {
        if (identityFrom != worldVersion)
        {
            identity = worldMatrix.IsIdentity && worldRotation == Quaternion.Identity && lossyScale == Vector3.One;
            identityFrom = worldVersion;
        }

        return identity;
    }

    private void Refresh()
    {
        var parent = Parent;
        if (parent is null)
        {
            if (builtFromLocal != localVersion)
            {
                Rebuild(null);
            }

            return;
        }

        parent.Refresh();
        if (builtFromLocal != localVersion || builtFromParent != parent.worldVersion)
        {
            Rebuild(parent);
        }
    }

    /// <summary>Bumped by every change of the local values or of the parent; see <see cref="PlacementStamp"/>.</summary>
    internal int LocalVersion => localVersion;

    /// <summary>
    /// A watcher's array that every change writes the new <see cref="LocalVersion"/> into, at
    /// <see cref="VersionSlot"/>: a pass over thousands of parts then finds the changed ones in
    /// its own dense array without reading the still ones. One watcher at a time; whoever finds
    /// it taken reads the version here instead, and a watcher that lets go sets it back to null.
    /// Copies do not inherit it.
    /// </summary>
    internal int[]? VersionSink { get; set; }

    internal int VersionSlot { get; set; }

    /// <summary>Points the change notices at <paramref name="slot"/> of <paramref name="sink"/> unless another watcher has them; true when taken.</summary>
    internal bool TryWatchVersion(int[] sink, int slot)
    {
        if (VersionSink is not null)
        {
            return false;
        }

        VersionSink = sink;
        VersionSlot = slot;
        sink[slot] = localVersion;
        return true;
    }

    /// <summary>
    /// A number that changes whenever the world placement may have changed, here or above
    /// (a change of parent bumps the local version too). Reading it rebuilds nothing here, so
    /// a watcher of thousands of objects can skip the still ones before reading any matrix.
    /// </summary>
    internal long PlacementStamp
    {
        get
        {
            var parent = Parent;
            if (parent is null)
            {
                return (uint)localVersion;
            }

            parent.Refresh();
            return ((long)parent.worldVersion << 32) | (uint)localVersion;
        }
    }

    /// <summary>
    /// The world position, worked out without rebuilding the rest of the world values when they
    /// are out of date: a look over thousands of objects of which few are drawn should not pay
    /// for matrices nobody reads.
    /// </summary>
    internal Vector3 PeekPosition()
    {
        var parent = Parent;
        if (parent is null)
        {
            return localPosition;
        }

        if (parent.IsIdentity())
        {
            return localPosition;
        }

        if (builtFromLocal == localVersion && builtFromParent == parent.worldVersion)
        {
            return worldMatrix.Translation;
        }

        return Vector3.Transform(localPosition, parent.worldMatrix);
    }

    /// <summary>
    /// The local matrix of these values: scale, then rotation, then translation, composed in place
    /// rather than as two matrix products (every moving part of every visible character is
    /// composed each frame). Whoever keeps matrices of transforms builds them with this, so they
    /// match the transform's own to the bit.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static Matrix4x4 Compose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var local = Matrix4x4.CreateFromQuaternion(rotation);
        local.M11 *= scale.X;
        local.M12 *= scale.X;
        local.M13 *= scale.X;
        local.M21 *= scale.Y;
        local.M22 *= scale.Y;
        local.M23 *= scale.Y;
        local.M31 *= scale.Z;
        local.M32 *= scale.Z;
        local.M33 *= scale.Z;
        local.M41 = position.X;
        local.M42 = position.Y;
        local.M43 = position.Z;
        return local;
    }

    private void Rebuild(Transform? parent)
    {
        var local = Compose(localPosition, localRotation, localScale);
        if (parent is null || parent.IsIdentityAsBuilt())
        {
            worldMatrix = local;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            worldMatrix = local * parent.worldMatrix;
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            lossyScale = parent.lossyScale * localScale;
        }

        if (parent is not null)
        {
            builtFromParent = parent.worldVersion;
        }

        builtFromLocal = localVersion;
        worldVersion++;
    }
}
