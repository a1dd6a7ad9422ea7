using System.Numerics;
using Spawnfield.Platform.Mathematics;

namespace Spawnfield.Platform.Core;

/// <summary>
/// Position, rotation and scale relative to the parent, with world values computed when read. Every write bumps
/// <see cref="version"/> of this node and its descendants, which is how physics notices teleports. Both stay
/// cheap under many writes: a node's version is its own count plus its ancestors', and invalidating the cached
/// world values stops at a node already invalid (whose descendants are then invalid too, since a node is only
/// refreshed after its parent). Components that must hear of changes (colliders, rigid bodies) watch their
/// transform: a write, a new parent or a change of activity reaches the watchers of the node and its descendants,
/// and the walk only enters branches that hold a watcher, so moving a figure full of bones is no dearer for it.
/// </summary>
public sealed class Transform : Component
{
    internal readonly List<Transform> children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private bool _dirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private int _ownVersion;
    private int _versionAtClear;
    private bool _changedForced;
    private List<ITransformWatcher>? _watchers;
    private int _watchedBelow;

    /// <summary>Increases whenever this node's world placement may have changed.</summary>
    public int version
    {
        get
        {
            int v = _ownVersion;
            for (Transform? p = _parent; p is not null; p = p._parent)
                v += p._ownVersion;
            return v;
        }
    }

    /// <summary>Set on every change of this node or an ancestor; cleared by whoever consumes it.</summary>
    public bool hasChanged
    {
        get => _changedForced || version != _versionAtClear;
        set
        {
            _changedForced = value;
            if (!value)
                _versionAtClear = version;
        }
    }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            Transform t = this;
            while (t._parent is not null)
                t = t._parent;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>The direct children, in order; a foreach over it allocates nothing.</summary>
    public ChildList Children => new(children);

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 localEulerAngles
    {
        get => VectorMath.ToEuler(_localRotation);
        set => localRotation = VectorMath.Euler(value);
    }

    public Vector3 position
    {
        get
        {
            Refresh();
            return _localToWorld.Translation;
        }
        set
        {
            localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set
        {
            localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
        }
    }

    public Vector3 eulerAngles
    {
        get => VectorMath.ToEuler(rotation);
        set => rotation = VectorMath.Euler(value);
    }

    /// <summary>The world scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 lossyScale => _parent is null ? _localScale : _parent.lossyScale * _localScale;

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out Matrix4x4 inv) ? inv : Matrix4x4.Identity;

    public Vector3 forward
    {
        get => Vector3.Transform(VectorMath.Forward, rotation);
        set => rotation = VectorMath.LookRotation(value);
    }

    public Vector3 right => Vector3.Transform(VectorMath.Right, rotation);

    public Vector3 up => Vector3.Transform(VectorMath.Up, rotation);

    /// <summary>Sets both local values with one change; values it already has are no change at all.</summary>
    public void SetLocalPositionAndRotation(Vector3 localPos, Quaternion localRot)
    {
        localRot = Quaternion.Normalize(localRot);
        if (localPos == _localPosition && localRot == _localRotation)
            return;
        _localPosition = localPos;
        _localRotation = localRot;
        MarkDirty();
    }

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        position = pos;
        rotation = rot;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent)
            return;
        for (Transform? p = newParent; p is not null; p = p._parent)
        {
            if (p == this)
                throw new InvalidOperationException($"{name} cannot become a child of its own descendant");
        }
        Vector3 pos = position;
        Quaternion rot = rotation;
        Vector3 scale = lossyScale;
        bool wasActive = gameObject.activeInHierarchy;
        int versionBefore = version;

        if (_parent is not null)
            _parent.children.Remove(this);
        else
            gameObject.scene.RemoveRoot(gameObject);

        AddWatchedAbove(-_watchedBelow);
        _parent = newParent;
        AddWatchedAbove(_watchedBelow);
        if (newParent is not null)
        {
            newParent.children.Add(this);
            if (newParent.gameObject.scene != gameObject.scene)
                SetSceneRecursive(newParent.gameObject.scene);
        }
        else
        {
            gameObject.scene.AddRoot(gameObject);
        }
        // The new ancestors may count less than the old: lift this node's own count so the version still rises.
        int versionAfter = version;
        if (versionAfter <= versionBefore)
            _ownVersion += versionBefore - versionAfter;

        if (worldPositionStays)
        {
            position = pos;
            rotation = rot;
            Vector3 ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        MarkDirty();

        bool nowActive = gameObject.activeInHierarchy;
        if (wasActive != nowActive)
            Runtime.Require().Lifecycle.HierarchyActivationChanged(gameObject, nowActive);
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    private void SetSceneRecursive(Scenes.Scene scene)
    {
        gameObject.scene = scene;
        foreach (Transform c in children)
            c.SetSceneRecursive(scene);
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, localToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, worldToLocalMatrix);

    public void Translate(Vector3 delta, bool worldSpace = false)
        => position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler angles in degrees, about the local axes unless <paramref name="worldSpace"/>.</summary>
    public void Rotate(Vector3 eulers, bool worldSpace = false)
    {
        Quaternion q = VectorMath.Euler(eulers);
        if (worldSpace)
            rotation = q * rotation;
        else
            localRotation = _localRotation * q;
    }

    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        Quaternion q = VectorMath.AngleAxis(degrees, axis);
        if (worldSpace)
            rotation = q * rotation;
        else
            localRotation = _localRotation * q;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, VectorMath.Up);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        Vector3 dir = worldPosition - position;
        if (dir.LengthSquared() > 1e-12f)
            rotation = VectorMath.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>A direct child of this name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (string part in path.Split('/'))
        {
            Transform? next = null;
            foreach (Transform c in current.children)
            {
                if (c.name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    /// <summary>The first descendant of this name, depth first (this one not included); null when none is.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (Transform child in Children)
        {
            if (child.name == name)
                return child;
            if (child.FindDeep(name) is { } found)
                return found;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t._parent)
        {
            if (t == other)
                return true;
        }
        return false;
    }

    public int GetSiblingIndex() => _parent?.children.IndexOf(this) ?? gameObject.scene.RootIndexOf(gameObject);

    public void SetAsLastSibling()
    {
        if (_parent is null)
            return;
        _parent.children.Remove(this);
        _parent.children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (_parent is null)
            return;
        _parent.children.Remove(this);
        _parent.children.Insert(0, this);
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
            return;
        _parent.children.Remove(this);
        _parent.children.Insert(Math.Clamp(index, 0, _parent.children.Count), this);
    }

    internal void MarkDirty()
    {
        _ownVersion++;
        Invalidate();
        if (_watchedBelow > 0)
            Notify(TransformChange.Moved);
    }

    /// <summary>Has <paramref name="watcher"/> told of every later change of this node or an ancestor.</summary>
    internal void Watch(ITransformWatcher watcher)
    {
        (_watchers ??= new List<ITransformWatcher>(1)).Add(watcher);
        _watchedBelow++;
        AddWatchedAbove(1);
    }

    internal void Unwatch(ITransformWatcher watcher)
    {
        if (_watchers is null || !_watchers.Remove(watcher))
            return;
        _watchedBelow--;
        AddWatchedAbove(-1);
    }

    private void AddWatchedAbove(int count)
    {
        if (count == 0)
            return;
        for (Transform? p = _parent; p is not null; p = p._parent)
            p._watchedBelow += count;
    }

    /// <summary>Tells the watchers of this node and of its descendants.</summary>
    internal void Notify(TransformChange change)
    {
        if (_watchers is { } own)
        {
            for (int i = 0; i < own.Count; i++)
                own[i].TransformChanged(change);
        }
        foreach (Transform c in children)
        {
            if (c._watchedBelow > 0)
                c.Notify(change);
        }
    }

    /// <summary>Whether a watcher sits on this node or below it.</summary>
    internal bool IsWatched => _watchedBelow > 0;

    private void Invalidate()
    {
        if (_dirty)
            return;
        _dirty = true;
        foreach (Transform c in children)
            c.Invalidate();
    }

    private void Refresh()
    {
        if (!_dirty)
            return;
        Matrix4x4 local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.localToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
        }
        _dirty = false;
    }
}

/// <summary>What reached a watched transform: a move (of it or an ancestor) or a change of its object's activity.</summary>
internal enum TransformChange
{
    Moved,
    Activation,
}

/// <summary>A component told when its transform's world placement or its object's activity may have changed.</summary>
internal interface ITransformWatcher
{
    void TransformChanged(TransformChange change);
}

/// <summary>A read-only view of a transform's children whose enumerator is a struct.</summary>
public readonly struct ChildList(List<Transform> items) : IReadOnlyList<Transform>
{
    public int Count => items.Count;

    public Transform this[int index] => items[index];

    public List<Transform>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => items.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => items.GetEnumerator();
}
