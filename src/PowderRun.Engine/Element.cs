using System.Numerics;

namespace PowderRun.Engine;

/// <summary>
/// A node of the screen tree: a name, a tag, an active flag, a transform relative to its parent and a
/// list of components. Later children draw on top of earlier ones. Positions are canvas units (the
/// canvas is 720 × 1280, origin at its centre, y up); rotation is degrees about z, counter-clockwise.
/// </summary>
public sealed class Element
{
    private readonly List<Element> _children = [];
    internal readonly List<Component> _components = [];
    private Element? _parent;
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private Vector3 _localEuler;
    private Matrix3x2 _world = Matrix3x2.Identity;
    private bool _worldDirty = true;

    // Parts the frame loop looks up on every draw and hit test, cached when added.
    internal UI.OpacityGroup? Opacity;
    internal UI.ScrollView? Clip;

    internal Element(GameHost host, string name)
    {
        Host = host;
        Name = name ?? "";
    }

    public GameHost Host { get; }

    public string Name { get; set; }

    /// <summary>A label used by <see cref="GameHost.FindWithTag"/>; empty by default.</summary>
    public string Tag { get; set; } = "";

    public Element? Parent => _parent;

    /// <summary>The children, in draw order (later ones draw on top).</summary>
    public IReadOnlyList<Element> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this element and every ancestor are active and it has not been removed.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !IsRemoved;

    /// <summary>True from the moment <see cref="Remove()"/> is called (it leaves the tree at the end of the frame).</summary>
    public bool IsRemoved { get; private set; }

    /// <summary>True for the invisible element a screen is built under, and for kept roots.</summary>
    internal bool IsRoot { get; set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => SetTransformPart(ref _localPosition, value);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => SetTransformPart(ref _localScale, value);
    }

    /// <summary>Rotation in degrees; z is the rotation used in 2D (counter-clockwise, y up).</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localEuler;
        set => SetTransformPart(ref _localEuler, value);
    }

    /// <summary>Maps this element's local canvas units to canvas units; cached until a transform above changes.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            if (_worldDirty)
                RecomputeWorld();
            return _world;
        }
    }

    /// <summary>The position on the canvas; z is kept as given.</summary>
    public Vector3 WorldPosition
    {
        get
        {
            var m = WorldMatrix;
            return new Vector3(m.M31, m.M32, WorldZ());
        }
        set
        {
            var local = new Vector2(value.X, value.Y);
            float z = value.Z;
            if (_parent is not null)
            {
                if (Matrix3x2.Invert(_parent.WorldMatrix, out var inv))
                    local = Vector2.Transform(local, inv);
                z -= _parent.WorldZ();
            }
            LocalPosition = new Vector3(local, z);
        }
    }

    internal ref readonly Matrix3x2 WorldMatrixRef
    {
        get
        {
            if (_worldDirty)
                RecomputeWorld();
            return ref _world;
        }
    }

    private float WorldZ() => _parent is null ? _localPosition.Z : _parent.WorldZ() + _localPosition.Z;

    private void RecomputeWorld()
    {
        var local = Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
                    * Matrix3x2.CreateRotation(_localEuler.Z * (MathF.PI / 180f))
                    * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);
        _world = _parent is null ? local : local * _parent.WorldMatrixRef;
        _worldDirty = false;
    }

    // A dirty element's descendants are always dirty too, so the walk stops at the first dirty one.
    private void SetTransformPart(ref Vector3 part, Vector3 value)
    {
        if (part == value)
            return;
        part = value;
        MarkWorldDirty();
    }

    private void MarkWorldDirty()
    {
        if (_worldDirty)
            return;
        _worldDirty = true;
        for (int i = 0; i < _children.Count; i++)
            _children[i].MarkWorldDirty();
    }

    /// <summary>Makes a new active child at the end of the children (drawn on top).</summary>
    public Element AddChild(string name)
    {
        var child = new Element(Host, name) { _parent = this };
        child._activeInHierarchy = _activeInHierarchy;
        child.IsRemoved = IsRemoved;
        _children.Add(child);
        return child;
    }

    /// <summary>
    /// Moves this element under another parent (last among its children). Null moves it to the top level
    /// of the current screen. With <paramref name="keepWorld"/> the element stays where it is on the canvas.
    /// </summary>
    public void SetParent(Element? parent, bool keepWorld = false)
    {
        if (IsRoot)
            throw new InvalidOperationException($"'{Name}' is a root and cannot be given a parent.");
        parent ??= Host.Screens.TopLevelParent;
        if (parent == _parent)
            return;
        for (var p = parent; p is not null; p = p._parent)
        {
            if (p == this)
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent.Name}'.");
        }
        if (parent.Host != Host)
            throw new InvalidOperationException("Elements of different hosts cannot be joined.");

        Vector3 world = default;
        Vector3 worldScale = default;
        float worldRotation = 0;
        if (keepWorld)
        {
            world = WorldPosition;
            worldScale = LossyScale();
            worldRotation = WorldRotation();
        }

        if (_parent is null)
            Host.Unkeep(this);
        _parent?._children.Remove(this);
        _parent = parent;
        parent._children.Add(this);
        _worldDirty = false;
        MarkWorldDirty();

        if (keepWorld)
        {
            var ps = parent.LossyScale();
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            _localEuler = _localEuler with { Z = worldRotation - parent.WorldRotation() };
            _worldDirty = false;
            MarkWorldDirty();
            WorldPosition = world;
        }

        RefreshActiveInHierarchy();
        static float Div(float a, float b) => b == 0 ? a : a / b;
    }

    private Vector3 LossyScale() => _parent is null ? _localScale : _localScale * _parent.LossyScale();

    private float WorldRotation() => _parent is null ? _localEuler.Z : _localEuler.Z + _parent.WorldRotation();

    /// <summary>Moves this element to the end of its siblings, so it draws on top of them.</summary>
    public void MoveToLast()
    {
        if (_parent is null)
            return;
        _parent._children.Remove(this);
        _parent._children.Add(this);
    }

    /// <summary>Moves this element to the given position among its siblings (clamped to the valid range).</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
            return;
        var list = _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public int GetSiblingIndex() => _parent is null ? 0 : _parent._children.IndexOf(this);

    /// <summary>Finds a descendant by child names joined with "/" ("Panel/Ok"); inactive ones included. Null when absent.</summary>
    public Element? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? ReadOnlySpan<char>.Empty : rest[(slash + 1)..];
            if (part.Length == 0)
                continue;
            Element? next = null;
            for (int i = 0; i < current._children.Count; i++)
            {
                var c = current._children[i];
                if (!c.IsRemoved && part.SequenceEqual(c.Name))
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

    /// <summary>Shows or hides this element and its subtree; hidden components stop and get OnDisable.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active)
            return;
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    private void RefreshActiveInHierarchy()
    {
        bool parentActive = _parent is null || _parent._activeInHierarchy;
        bool now = parentActive && _activeSelf;
        if (now == _activeInHierarchy)
            return;
        var changed = Host.RentComponentList();
        try
        {
            SetActiveInHierarchy(now, changed);
            // Callbacks run after the walk, so they may change the tree freely.
            for (int i = 0; i < changed.Count; i++)
                Host.RefreshLive(changed[i]);
        }
        finally
        {
            Host.ReturnComponentList(changed);
        }
    }

    private void SetActiveInHierarchy(bool value, List<Component> changed)
    {
        _activeInHierarchy = value;
        changed.AddRange(_components);
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            bool childValue = value && c._activeSelf;
            if (c._activeInHierarchy != childValue)
                c.SetActiveInHierarchy(childValue, changed);
        }
    }

    /// <summary>
    /// Adds a component. Outside a screen build or template it is awoken at once (and enabled if active);
    /// inside one, once the whole build is done. Its Start comes before its first Update.
    /// </summary>
    public T AddComponent<T>() where T : Component, new()
    {
        if (IsRemoved)
            throw new InvalidOperationException($"'{Name}' has been removed; no component can be added to it.");
        var c = new T();
        c.Attach(this);
        _components.Add(c);
        c.OnAttached();
        Host.Register(c);
        return c;
    }

    /// <summary>The first component of the type on this element, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
                return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>The first component of the type on this element or below (depth first), or null.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        for (int i = 0; i < _children.Count; i++)
        {
            var found = _children[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Every component of the type on this element and below, in tree order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectComponents(list, includeInactive);
        return list;
    }

    public void CollectComponents<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (IsRemoved || (!includeInactive && !ActiveInHierarchy))
            return;
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
                into.Add(t);
        }
        for (int i = 0; i < _children.Count; i++)
            _children[i].CollectComponents(into, includeInactive);
    }

    /// <summary>Removes this element and its subtree at the end of the frame (components get OnDisable, OnDestroy).</summary>
    public void Remove()
    {
        if (IsRemoved)
            return;
        MarkRemoved();
        Host.QueueRemoval(this);
    }

    /// <summary>Removes this element after the given number of game seconds.</summary>
    public void Remove(float afterSeconds)
    {
        if (IsRemoved)
            return;
        if (afterSeconds <= 0)
        {
            Remove();
            return;
        }
        Host.QueueTimedRemoval(this, afterSeconds);
    }

    internal void MarkRemoved()
    {
        IsRemoved = true;
        for (int i = 0; i < _children.Count; i++)
            _children[i].MarkRemoved();
    }

    /// <summary>Keeps this top-level element (and its subtree) alive across screen loads.</summary>
    public void KeepAcrossScreens() => Host.Keep(this);

    internal void DetachForRemoval()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    internal void DetachAsRoot(bool markRoot)
    {
        _parent?._children.Remove(this);
        _parent = null;
        IsRoot = markRoot;
        _worldDirty = false;
        MarkWorldDirty();
        RefreshActiveInHierarchy();
    }

    internal void CollectSubtreeComponents(List<Component> into)
    {
        into.AddRange(_components);
        for (int i = 0; i < _children.Count; i++)
            _children[i].CollectSubtreeComponents(into);
    }

    internal List<Element> ChildList => _children;

    public override string ToString() => _parent is null || _parent.IsRoot ? Name : _parent + "/" + Name;
}
