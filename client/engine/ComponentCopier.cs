using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;

namespace Morvale.Client.Engine;

/// <summary>
/// Fixes up a copied component so the copy owns what it holds: references to objects and
/// components inside the copied template point to their copies; arrays, lists, dictionaries,
/// sets, queues, stacks and text builders are copied (also behind read-only fields and interface
/// types), so copies never share them; and event handlers and other delegates bound to an object
/// inside the template are bound to its copy instead, lambdas included. Other references
/// (pictures, records, handlers of objects outside the template) stay shared, as with any template.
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
        if (map.TryGetValue(v, out var done))
            return done;
        switch (v)
        {
            case SceneObject or Component:
                return v;
            case Delegate d:
                return FixDelegate(d, map);
            case StringBuilder sb:
                return new StringBuilder(sb.ToString());
            case Array arr:
                {
                    var copy = (Array)arr.Clone();
                    // Arrays of pictures, numbers or records hold nothing to point elsewhere.
                    if (MayHoldSceneRefs(arr.GetType().GetElementType()!))
                    {
                        for (int i = 0; i < copy.Length; i++)
                        {
                            if (copy.GetValue(i) is { } e)
                                copy.SetValue(FixElement(e, map), i);
                        }
                    }

                    return copy;
                }
            default:
                return IsCopiedCollection(v.GetType()) ? CopyCollection(v, map) : v;
        }
    }

    /// <summary>Scene references inside a container point at copies; other elements stay as they are.</summary>
    private static object FixElement(object e, Dictionary<object, object> map) =>
        e is SceneObject or Component ? (map.TryGetValue(e, out var m) ? m : e) : e;

    private static object CopyCollection(object v, Dictionary<object, object> map)
    {
        var t = v.GetType();
        var def = t.GetGenericTypeDefinition();
        if (def == typeof(Dictionary<,>))
        {
            var src = (IDictionary)v;
            var comparer = t.GetProperty("Comparer")!.GetValue(v);
            var copy = (IDictionary)Activator.CreateInstance(t, src.Count, comparer)!;
            foreach (DictionaryEntry e in src)
                copy[FixElement(e.Key, map)] = e.Value == null ? null : FixElement(e.Value, map);
            return copy;
        }
        if (def == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(t, ((IList)v).Count)!;
            foreach (var e in (IList)v)
                copy.Add(e == null ? null : FixElement(e, map));
            return copy;
        }
        // Sets, queues and stacks: made from their own elements in enumeration order (a stack
        // enumerates top first, so it is filled back to front).
        var items = ((IEnumerable)v).Cast<object?>().Select(e => e == null ? null : FixElement(e, map)).ToList();
        if (def == typeof(Stack<>))
            items.Reverse();
        var elementType = t.GetGenericArguments()[0];
        var typed = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
        foreach (var e in items)
            typed.Add(e);
        if (def == typeof(HashSet<>))
            return Activator.CreateInstance(t, typed, t.GetProperty("Comparer")!.GetValue(v))!;
        return Activator.CreateInstance(t, typed)!;
    }

    private static Delegate FixDelegate(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        bool changed = false;
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            object? target = p.Target;
            object? fixedTarget = target switch
            {
                null => null,
                SceneObject or Component => map.TryGetValue(target, out var m) ? m : target,
                _ when IsClosure(target.GetType()) => FixClosure(target, map),
                _ => target,
            };
            if (!ReferenceEquals(fixedTarget, target))
            {
                parts[i] = Delegate.CreateDelegate(p.GetType(), fixedTarget, p.Method);
                changed = true;
            }
        }
        return changed ? Delegate.Combine(parts)! : d;
    }

    /// <summary>A lambda's captured variables: copied only when one of them is inside the template.</summary>
    private static object FixClosure(object closure, Dictionary<object, object> map)
    {
        if (map.TryGetValue(closure, out var done))
            return done;
        var fields = closure.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        bool refersInside = fields.Any(f => f.GetValue(closure) is { } v && (v is SceneObject or Component) && map.ContainsKey(v));
        if (!refersInside)
            return closure;
        var copy = RuntimeHelpers.GetUninitializedObject(closure.GetType());
        map[closure] = copy;
        foreach (var f in fields)
        {
            object? v = f.GetValue(closure);
            f.SetValue(copy, v is SceneObject or Component ? FixElement(v, map) : v);
        }
        return copy;
    }

    private static bool IsClosure(Type t) =>
        t.IsDefined(typeof(CompilerGeneratedAttribute), false) && t.Name.Contains("DisplayClass", StringComparison.Ordinal);

    private static FieldInfo[] FieldsToFix(Type t) => fieldsByType.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (var cur = type; cur != null && cur != typeof(Component); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                // Value types and strings never share anything mutable.
                if (ft.IsValueType || ft == typeof(string))
                    continue;
                // Pictures are shared on purpose; the engine's own bookkeeping is made afresh on attach.
                if (ft == typeof(Sprite) || f.IsDefined(typeof(NotCopiedAttribute), false))
                    continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });

    private static bool MayHoldSceneRefs(Type element) =>
        !(element.IsValueType || element == typeof(string) || element == typeof(Sprite)
            || (element.IsSealed && !typeof(Component).IsAssignableFrom(element) && element != typeof(SceneObject)));

    private static bool IsCopiedCollection(Type t)
    {
        if (!t.IsGenericType)
            return false;
        var def = t.GetGenericTypeDefinition();
        return def == typeof(List<>) || def == typeof(Dictionary<,>) || def == typeof(HashSet<>)
            || def == typeof(Queue<>) || def == typeof(Stack<>);
    }
}
