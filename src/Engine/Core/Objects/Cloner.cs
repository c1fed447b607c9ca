/*
 * Fills the fields of a component already created as a copy, by reflection over a cached field
 * list per type. The map from originals to copies must be complete first, because a reference is
 * redirected only when its target is found there.
 */
using System.Collections;
using System.Reflection;

namespace StackTide.Engine;

/// <summary>Copies a component's fields onto its clone, pointing references into the copied hierarchy at the copies.</summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> _fields = [];

    public static void CopyFields(Component src, Component dst, IReadOnlyDictionary<object, object> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), map));
        dst.EngineAfterClone();
    }

    private static object? CopyValue(object? value, IReadOnlyDictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component or Transform:
                // A reference to something outside the copied hierarchy has no map entry and stays
                // on the same object.
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Array arr:
            {
                // Arrays and lists get their own container, so later changes to the copy's do not
                // reach the source's.
                var copy = (Array)arr.Clone();
                if (NeedsRemap(arr.GetType().GetElementType()!))
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(CopyValue(copy.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                bool remap = NeedsRemap(value.GetType().GetGenericArguments()[0]);
                foreach (var item in list) copy.Add(remap ? CopyValue(item, map) : item);
                return copy;
            }
            default:
                // Other reference types, such as dictionaries, are shared between source and copy.
                return value;
        }
    }

    private static bool NeedsRemap(Type t) =>
        typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || t == typeof(Transform) || t == typeof(object);

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (_fields)
        {
            if (_fields.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            // Reflection does not return a base class's private fields for a derived type, so each
            // level is read in turn. Stopping before Component keeps the copy's own id, owner and
            // lifecycle state.
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly && f.FieldType.IsValueType) { list.Add(f); continue; }
                    if (f.IsDefined(typeof(NotClonedAttribute))) continue;
                    // Skipping delegates keeps event subscribers of the source off the copy.
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    list.Add(f);
                }
            }
            // The enabled switch lives on the base class.
            list.Add(typeof(Component).GetField("_enabled", BindingFlags.Instance | BindingFlags.NonPublic)!);
            return _fields[type] = [.. list];
        }
    }
}
