using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Morvale.Client.Engine;

/// <summary>
/// Fixes up a copied component: references to objects and components inside the copied template
/// point to their copies, and arrays and lists are copied so copies never share them. Other
/// references (pictures, records) stay shared, as with any template.
/// </summary>
internal static class ComponentCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldsByType = new();

    public static void Remap(Component comp, Dictionary<object, object> map)
    {
        foreach (var f in FieldsToFix(comp.GetType()))
        {
            object? v = f.GetValue(comp);
            if (v == null)
                continue;
            f.SetValue(comp, Fix(v, map));
        }
    }

    private static object Fix(object v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case SceneObject or Component:
                return map.TryGetValue(v, out var mapped) ? mapped : v;
            case Array arr:
                {
                    var copy = (Array)arr.Clone();
                    if (IsSceneRef(arr.GetType().GetElementType()!))
                        for (int i = 0; i < copy.Length; i++)
                            if (copy.GetValue(i) is { } e)
                                copy.SetValue(Fix(e, map), i);
                    return copy;
                }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                    bool refs = IsSceneRef(v.GetType().GetGenericArguments()[0]);
                    foreach (var e in list)
                        copy.Add(refs && e != null ? Fix(e, map) : e);
                    return copy;
                }
            default:
                return v;
        }
    }

    private static FieldInfo[] FieldsToFix(Type t) => fieldsByType.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (var cur = type; cur != null && cur != typeof(Component); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                if (f.IsInitOnly && !ft.IsArray && !IsList(ft))
                    continue;
                if (IsSceneRef(ft) || ft.IsArray || IsList(ft) || ft == typeof(object))
                    list.Add(f);
            }
        }
        return list.ToArray();
    });

    private static bool IsSceneRef(Type t) =>
        t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t) || t == typeof(object);

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);
}
