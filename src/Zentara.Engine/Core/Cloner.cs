using System.Collections;
using System.Linq.Expressions;
using System.Reflection;

namespace Zentara.Engine;

/// <summary>Originals and their copies during one <see cref="Scene.Instantiate"/>.</summary>
public sealed class CloneMap
{
    internal readonly Dictionary<object, object> Map;

    internal CloneMap(int capacity) => Map = new(capacity, ReferenceEqualityComparer.Instance);

    /// <summary>The copy of <paramref name="original"/> when it lies inside the template; otherwise <paramref name="original"/> itself.</summary>
    public T Resolve<T>(T original) where T : class =>
        original is not null && Map.TryGetValue(original, out var c) ? (T)c : original!;

    /// <summary>
    /// The delegate with each call bound to a component of the template re-bound to that
    /// component's copy (calls on other targets, closures included, are kept as they are).
    /// </summary>
    public T RemapDelegate<T>(T d) where T : Delegate
    {
        var calls = d.GetInvocationList();
        var changed = false;
        for (var i = 0; i < calls.Length; i++)
        {
            var c = calls[i];
            if (c.Target is null || !Map.TryGetValue(c.Target, out var copy)) continue;
            calls[i] = Delegate.CreateDelegate(c.GetType(), copy, c.Method);
            changed = true;
        }
        return changed ? (T)Delegate.Combine(calls)! : d;
    }

    /// <summary>True when <paramref name="original"/> lies inside the template.</summary>
    public bool Contains(object original) => Map.ContainsKey(original);
}

/// <summary>
/// A value held in a component field that <see cref="Scene.Instantiate"/> must not share
/// between the template and its copies (an event's listener list, a mutable buffer).
/// </summary>
public interface IInstantiateCopy
{
    /// <summary>The value the copy gets; use <paramref name="map"/> to point at the copy's objects.</summary>
    object CopyForInstantiate(CloneMap map);
}

internal static class Cloner
{
    private static readonly Dictionary<Type, FieldPlan[]> Fields = [];
    private static readonly object Gate = new();

    public static GameObject Clone(GameObject template)
    {
        var (objects, components) = Count(template);
        var map = new CloneMap(objects * 2 + components);
        var pairs = new List<(Component Original, Component Copy)>(components);
        var root = CopyTree(template, map, pairs);
        foreach (var (orig, copy) in pairs) Remap(copy, map);
        foreach (var (orig, copy) in pairs) copy.OnCloned(orig, map);
        return root;
    }

    private static (int Objects, int Components) Count(GameObject g)
    {
        var (o, c) = (1, g.ComponentList.Count);
        foreach (var ch in g.ChildList)
        {
            var (co, cc) = Count(ch);
            o += co;
            c += cc;
        }
        return (o, c);
    }

    private static GameObject CopyTree(GameObject src, CloneMap map, List<(Component, Component)> pairs)
    {
        var dst = new GameObject(src.Name, null) { Tag = src.Tag };
        dst.SetActiveSilently(src.ActiveSelf);
        dst.Rect.CopyFrom(src.Rect);
        map.Map[src] = dst;
        map.Map[src.Rect] = dst.Rect;
        foreach (var c in src.ComponentList)
        {
            if (c.IsDestroyed) continue;
            var copy = c.ShallowCopy();
            copy.ResetForClone(dst);
            dst.ComponentList.Add(copy);
            map.Map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var ch in src.ChildList)
        {
            if (ch.IsDestroyed) continue;
            dst.AddClonedChild(CopyTree(ch, map, pairs));
        }
        return dst;
    }

    private static void Remap(Component copy, CloneMap map)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var v = f.Get(copy);
            if (v is null) continue;
            var mapped = MapValue(v, map);
            if (!ReferenceEquals(mapped, v)) f.Info.SetValue(copy, mapped);
        }
    }

    private static object MapValue(object v, CloneMap map)
    {
        if (v is GameObject or Component or RectTransform) return map.Resolve(v);
        if (v is IInstantiateCopy own) return own.CopyForInstantiate(map);
        if (v is Delegate d) return map.RemapDelegate(d);
        if (v is Array arr && IsSceneType(arr.GetType().GetElementType()!))
        {
            var any = false;
            foreach (var e in arr) if (e is not null && map.Contains(e)) { any = true; break; }
            if (!any) return v;
            var copy = (Array)arr.Clone();
            for (var i = 0; i < copy.Length; i++)
                if (copy.GetValue(i) is { } e) copy.SetValue(map.Resolve(e), i);
            return copy;
        }
        if (v is IList list && v.GetType() is { IsGenericType: true } t && t.GetGenericTypeDefinition() == typeof(List<>)
            && IsSceneType(t.GetGenericArguments()[0]))
        {
            var any = false;
            foreach (var e in list) if (e is not null && map.Contains(e)) { any = true; break; }
            if (!any) return v;
            var copy = (IList)Activator.CreateInstance(t, list.Count)!;
            foreach (var e in list) copy.Add(e is null ? null : map.Resolve(e));
            return copy;
        }
        return v;
    }

    private static bool IsSceneType(Type t) =>
        typeof(GameObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || typeof(RectTransform).IsAssignableFrom(t)
        || (t.IsInterface || t == typeof(object));

    private sealed record FieldPlan(FieldInfo Info, Func<object, object?> Get);

    // Only fields that can hold something to remap: objects, components, rectangles, delegates,
    // self-copying values, arrays and lists of scene types, and open types that might be any of them.
    private static FieldPlan[] FieldsOf(Type type)
    {
        lock (Gate)
        {
            if (Fields.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldPlan>();
            for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (MayHoldReferences(f.FieldType)) list.Add(new FieldPlan(f, Getter(f)));
            return Fields[type] = [.. list];
        }
    }

    private static bool MayHoldReferences(Type ft)
    {
        if (ft.IsValueType || ft == typeof(string)) return false;
        if (IsSceneType(ft) || typeof(Delegate).IsAssignableFrom(ft) || typeof(IInstantiateCopy).IsAssignableFrom(ft)) return true;
        if (ft.IsArray) return IsSceneType(ft.GetElementType()!);
        if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>)) return IsSceneType(ft.GetGenericArguments()[0]);
        return !ft.IsSealed;
    }

    private static Func<object, object?> Getter(FieldInfo f)
    {
        var o = Expression.Parameter(typeof(object), "o");
        var body = Expression.Convert(Expression.Field(Expression.Convert(o, f.DeclaringType!), f), typeof(object));
        return Expression.Lambda<Func<object, object?>>(body, o).Compile();
    }
}
