/*
 * Lookups scan the host's object list from the front, so cost grows with the scene, the earliest
 * registered match wins, and objects inactive in the hierarchy are passed over.
 */
namespace StackTide.Engine;

// Looking objects and components up by tag, name and type.
public sealed partial class GameHost
{
    internal SceneObject? FindWithTag(string tag)
    {
        foreach (var o in _objects) if (o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    internal SceneObject? FindByName(string name)
    {
        foreach (var o in _objects) if (o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>Every live component of type T on active objects.</summary>
    public List<T> FindAll<T>() where T : class
    {
        // A new list for each call, so the caller may create or destroy objects while walking it.
        var list = new List<T>();
        foreach (var o in _objects)
            if (o.ActiveInHierarchy)
                foreach (var c in o.ComponentList)
                    if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>
    /// T may be an interface or base class. Disabled components match too, since Enabled is not
    /// checked; null means no match.
    /// </summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var o in _objects)
            if (o.ActiveInHierarchy)
                foreach (var c in o.ComponentList)
                    if (c is T t && !c.IsDestroyed) return t;
        return null;
    }
}
