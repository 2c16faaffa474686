using System.Numerics;

namespace Pibo.Engine;

/// <summary>Position, rotation (degrees about the view axis) and scale, with a parent and ordered children. Y is up.</summary>
public class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Vector2 _localPosition, _localScale = Vector2.One;
    private float _localRotation;

    public Transform? parent { get; private set; }

    // Where the UI walk last laid this node out (see TreeVersion), whether it is marked for working out again,
    // whether more than its position, rotation or scale changed, and the layout after which its shape or the
    // shape of a subtree below it last changed.
    internal int WalkIndex = -1, WalkLayout = -1, WalkFeedsLayout = -1, WalkReshaped = -1;
    internal bool WalkMarked, WalkChanged;
    public IReadOnlyList<Transform> Children => _children;
    /// <summary>The children as the list itself, for walks of the tree that should not box an enumerator per node.</summary>
    internal List<Transform> ChildList => _children;
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public virtual Vector2 localPosition { get => _localPosition; set => TreeVersion.Move(ref _localPosition, value, this); }
    public float localRotation { get => _localRotation; set => TreeVersion.Move(ref _localRotation, value, this); }
    public Vector2 localScale { get => _localScale; set => TreeVersion.Move(ref _localScale, value, this); }
    /// <summary>Depth offset, kept so code written against 3D positions has somewhere to put it.</summary>
    public float localZ { get; set; }

    public Transform root => parent is null ? this : parent.root;

    /// <summary>Maps local coordinates to the canvas (world) space.</summary>
    public Matrix3x2 localToWorldMatrix
    {
        get
        {
            var local = LocalMatrix();
            return parent is null ? local : local * parent.localToWorldMatrix;
        }
    }

    public Matrix3x2 worldToLocalMatrix
    {
        get
        {
            Matrix3x2.Invert(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Matrix3x2 LocalMatrix()
    {
        var scale = localScale;
        var position = localPosition;
        // Most of the tree is not rotated; the product is then the scale with the translation, without the two multiplies.
        if (localRotation == 0f) return new Matrix3x2(scale.X, 0f, 0f, scale.Y, position.X, position.Y);
        return Matrix3x2.CreateScale(scale) *
            Matrix3x2.CreateRotation(localRotation * MathF.PI / 180f) *
            Matrix3x2.CreateTranslation(position);
    }

    /// <summary>Counts the changes that can move a rect transform's rect: anchors, pivot, size and parents.</summary>
    internal static int LayoutVersion;
    internal static void LayoutChanged() => LayoutVersion++;

    public Vector2 position
    {
        get => Vector2.Transform(Vector2.Zero, localToWorldMatrix);
        set => localPosition = parent is null ? value : PositionInParent(value);
    }

    private Vector2 PositionInParent(Vector2 world)
    {
        Matrix3x2.Invert(parent!.localToWorldMatrix, out var inv);
        return Vector2.Transform(world, inv);
    }

    /// <summary>Rotation in world space, the sum of the rotations up the tree.</summary>
    public float rotation
    {
        get => localRotation + (parent?.rotation ?? 0);
        set => localRotation = value - (parent?.rotation ?? 0);
    }

    public Vector2 lossyScale => parent is null ? localScale : localScale * parent.lossyScale;

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, localToWorldMatrix);
    public Vector2 InverseTransformPoint(Vector2 world) => Vector2.Transform(world, worldToLocalMatrix);

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant");
        var go = gameObject;
        var wasActive = go.activeInHierarchy;
        Vector2 worldPos = default; float worldRot = 0; Vector2 worldScale = default;
        if (worldPositionStays) { worldPos = position; worldRot = rotation; worldScale = lossyScale; }

        if (parent is null) go.scene?.RemoveRoot(go);
        else parent.RemoveChild(this);
        parent = newParent;
        LayoutChanged();
        TreeVersion.Reshaped(this);
        if (newParent is null)
        {
            var scene = go.IsPersistent ? SceneManagement.PersistentScene : go.scene ?? SceneManagement.ActiveSceneForNewObjects;
            GameObject.SetSceneRecursive(go, scene);
            scene?.AddRoot(go);
        }
        else
        {
            newParent._children.Add(this);
            GameObject.SetSceneRecursive(go, newParent.gameObject.scene);
        }

        if (worldPositionStays)
        {
            var ps = parent?.lossyScale ?? Vector2.One;
            localScale = new Vector2(ps.X == 0 ? 0 : worldScale.X / ps.X, ps.Y == 0 ? 0 : worldScale.Y / ps.Y);
            rotation = worldRot;
            position = worldPos;
        }
        OnParentChanged();
        var nowActive = go.activeInHierarchy;
        if (wasActive != nowActive) go.PropagateActive(nowActive);
    }

    protected virtual void OnParentChanged() { }

    // A node is in its parent's list once, so looking from the end finds the same entry as looking from the
    // front; a pooled copy handed out again is most often the pool's last child.
    private void RemoveChild(Transform child)
    {
        if (!GameObject.LeanRoundTrip) { _children.Remove(child); return; }
        for (int i = _children.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_children[i], child)) { _children.RemoveAt(i); return; }
    }

    internal void DetachFromParent()
    {
        parent?.RemoveChild(this);
        parent = null;
        LayoutChanged();
        TreeVersion.Reshaped(this);
    }

    internal void ReplaceWith(Transform other)
    {
        other.parent = parent;
        if (parent is not null)
        {
            var i = parent._children.IndexOf(this);
            parent._children[i] = other;
        }
        other._children.AddRange(_children);
        foreach (var c in _children) c.parent = other;
        LayoutChanged();
        _children.Clear();
        other._localPosition = _localPosition;
        TreeVersion.Changed();
        other.localRotation = localRotation;
        other.localScale = localScale;
    }

    public int GetSiblingIndex() => parent?._children.IndexOf(this) ?? gameObject.scene?.RootIndex(gameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (parent is null) { TreeVersion.Changed(); gameObject.scene?.SetRootIndex(gameObject, index); return; }
        TreeVersion.Reordered(this);
        var list = parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A direct child by name, or a path of names separated by slashes.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>This transform or the first descendant with the name, depth first.</summary>
    public Transform? FindDeep(string name)
    {
        if (gameObject.name == name) return this;
        foreach (var c in _children)
        {
            var found = c.FindDeep(name);
            if (found is not null) return found;
        }
        return null;
    }

    public void DetachChildren()
    {
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].SetParent(null);
    }
}
