/*
 * Forms the scene tree: each object holds its components and a Transform, whose parent and child
 * links carry activity checks, searches and copying. Live objects register with a GameHost and
 * report added components, activity changes and parent changes to it; templates have no host and
 * skip those reports. Instantiate works in two passes, first creating every object and component
 * along with a map from source to copy, then filling component fields through Cloner. Destruction
 * goes through the host for live objects and is done here for templates.
 */
using System.Numerics;

namespace StackTide.Engine;

/// <summary>A node of the scene: a name, a transform, a layer, a tag, an active switch and its components.</summary>
public sealed class SceneObject : EngineObject
{
    /// <summary>
    /// Kept in the order of attachment, which decides the match that single-component lookups
    /// return.
    /// </summary>
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Creates a live object in the current scene, at the world origin.</summary>
    public SceneObject(string name = "New Object") : this(name, GameHost.CurrentOrNull, template: false) { }

    private SceneObject(string name, GameHost? host, bool template)
    {
        Name = name;
        Transform = new Transform(this);
        // A missing host also makes a template, so IsTemplate is true exactly when Host is null.
        IsTemplate = template || host is null;
        Host = IsTemplate ? null : host;
        Host?.Register(this);
    }

    /// <summary>A template: an object outside every scene whose components get no calls; copies of it are live.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null, template: true);

    public Transform Transform { get; }
    public string Tag { get; set; } = "Untagged";
    internal bool IsTemplate { get; }
    internal GameHost? Host { get; private set; }

    /// <summary>Kept alive when another scene loads (roots only).</summary>
    public bool SurvivesSceneLoads { get; private set; }

    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0..31");
            if (_layer == value) return;
            _layer = value;
            foreach (var c in _components) c.OnLayerChanged();
        }
    }

    public bool ActiveSelf => _activeSelf;
    /// <summary>
    /// Worked out by walking up the parents on each read, so one inactive or destroyed ancestor
    /// makes everything below it inactive. A root depends on its own state alone.
    /// </summary>
    public bool ActiveInHierarchy => _activeSelf && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true) && !IsDestroyed;
    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool was = ActiveInHierarchy;
        _activeSelf = value;
        bool now = ActiveInHierarchy;
        // Under an inactive parent the flag changes but the effective state does not, so the host
        // is not told.
        if (was != now) Host?.OnHierarchyActiveChanged(this, now);
    }

    /// <summary>Marks this root object to survive scene loads.</summary>
    public void KeepAcrossSceneLoads()
    {
        // Called on a child, this marks the top of its tree, and so the whole tree stays.
        var root = Transform.Root.SceneObject;
        root.SurvivesSceneLoads = true;
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        // Requirements are added first and recursively, so they precede the component in the list.
        // An existing component of a derived type also satisfies one.
        foreach (RequiresComponentAttribute req in type.GetCustomAttributes(typeof(RequiresComponentAttribute), true))
            foreach (var t in req.Types)
                if (GetComponent(t) is null) AddComponent(t);
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        // Binding comes before the host is told, because a component's SceneObject throws until it
        // is bound.
        c.Bind(this);
        _components.Add(c);
        Host?.OnComponentAdded(c);
    }

    internal void Detach(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components) if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>First component of type T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, since its descendants are
        // inactive too.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) into.Add(t);
        // All levels append to the same list, giving a parent's components before its children's.
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>First component of type T on this object or its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object and ignores the active state, unlike the downward searches.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---- finding ----

    /// <summary>The first active object with this tag, or null.</summary>
    public static SceneObject? FindWithTag(string tag) => GameHost.Current.FindWithTag(tag);

    /// <summary>The first active object with this name, or null.</summary>
    public static SceneObject? Find(string name) => GameHost.Current.FindByName(name);

    // ---- cloning ----

    /// <summary>Copies <paramref name="original"/>'s whole hierarchy with its components' fields; references inside the copy point at the copies.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool keepWorldValues = false)
    {
        var host = GameHost.Current;
        // Holds back creation calls until the block ends, so OnCreate sees the whole copy with its
        // fields set.
        using (host.DeferCreationCalls())
        {
            // Compares keys by identity, so a component type with its own Equals cannot merge two
            // entries.
            var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            var copy = CloneTree(original, host, map);
            // Waits for the whole tree to be mapped, because a field may refer to an object cloned
            // later.
            foreach (var (src, dst) in map.ToArray())
                if (src is Component sc) Cloner.CopyFields(sc, (Component)dst, map);
            // Without a parent the copy stays a root with the original's local values, whatever
            // keepWorldValues says.
            if (parent is not null)
            {
                // Read from the original because the copy has only its local values: a child at
                // local 2 under a parent at 10 stands at 12, its copy at 2.
                var pos = original.Transform.Position;
                var ang = original.Transform.Angle;
                copy.Transform.SetParent(parent, keepWorldValues: false);
                if (keepWorldValues)
                {
                    copy.Transform.Position = pos;
                    copy.Transform.Angle = ang;
                }
            }
            return copy;
        }
    }

    public static SceneObject Instantiate(SceneObject original, Vector3 position, float angle = 0f, Transform? parent = null)
    {
        var copy = Instantiate(original, parent);
        // Set after parenting, so the position is a place in the world and not an offset from the
        // parent.
        copy.Transform.Position = position;
        copy.Transform.Angle = angle;
        return copy;
    }

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(original.SceneObject, parent);
        var index = original.SceneObject._components.IndexOf(original);
        return (T)copy._components[index];
    }

    private static SceneObject CloneTree(SceneObject src, GameHost host, Dictionary<object, object> map)
    {
        // The constructor registers the object before the initializer runs, so Register sees the
        // default tag, layer and active state. Writing the fields directly sends no layer or
        // activity notice.
        var dst = new SceneObject(src.Name, host, template: false)
        {
            Tag = src.Tag,
            _layer = src._layer,
            _activeSelf = src._activeSelf,
        };
        dst.Transform.CopyLocalFrom(src.Transform);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src._components)
        {
            if (c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            map[c] = cc;
            // Attach does not look at RequiresComponent, so the copy gets only what the source
            // holds, in the same order.
            dst.Attach(cc);
        }
        foreach (var child in src.Transform.Children)
        {
            var childCopy = CloneTree(child.SceneObject, host, map);
            // The child's subtree is complete by now; its copied local values are kept and become
            // relative to the new parent.
            childCopy.Transform.SetParent(dst.Transform, keepWorldValues: false);
        }
        return dst;
    }

    // ---- lifetime ----

    internal void OnParentChanged()
    {
        // Being parented under an inactive object (or out of one) changes the active state below.
        Host?.OnParentChanged(this);
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        // The host handles live objects; a template's components get no calls, so marking and
        // unlinking its tree is enough.
        if (Host is not null) Host.DestroyObjectNow(this);
        else DestroyTemplateTree();
    }

    private void DestroyTemplateTree()
    {
        // Loops over a snapshot, because each child detaches itself from this object during the
        // recursion.
        foreach (var child in Transform.Children.ToArray()) child.SceneObject.DestroyTemplateTree();
        foreach (var c in _components) c.IsDestroyed = true;
        Transform.DetachFromParentForDestroy();
        IsDestroyed = true;
    }

    /// <summary>
    /// Hands out the list itself, so attaching or detaching while looping over it breaks the loop.
    /// </summary>
    internal List<Component> ComponentList => _components;
}
