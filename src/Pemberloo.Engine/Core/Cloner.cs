/*
 * Copies a game object with its components and children in two passes. CopyObject first builds the
 * whole tree, recording each source and its copy in a map and each component pair in a list.
 * CopyFields then fills the copies, with Map turning each source value into the one the copy
 * should hold. The passes must stay in this order, since a field may refer to an object that comes
 * later in the tree. Clone wraps both in a World batch, and places and activates the copy before
 * announcing its components.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Pemberloo.Engine;

/// <summary>
/// Deep copy of a hierarchy for <see cref="Object.Instantiate{T}(T)"/>: every instance field is copied;
/// references into the copied hierarchy are remapped to the copies; lists and arrays are copied with
/// their elements remapped; [Serializable] plain records are copied; events start without listeners.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Reflection runs once per type; the dictionary is also the lock that guards it.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    internal static T Clone<T>(T original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation) where T : Object
    {
        // A component stands for its whole game object: everything on and below that object is
        // copied, and the component's own counterpart is returned.
        GameObject sourceRoot = original switch
        {
            GameObject go => go,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"Instantiate cannot copy a {original.GetType().Name}; only game objects and components."),
        };
        if (sourceRoot.destroyed) throw new ArgumentException($"Instantiate of '{sourceRoot.name}', which is destroyed.");

        // Compares by identity, so two distinct records that are Equal still get a copy each.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to)>();
        World.BeginBatch();
        GameObject copyRoot;
        try
        {
            copyRoot = CopyObject(sourceRoot, map, pairs, true);
            foreach (var (from, to) in pairs) CopyFields(from, to, map);
            if (parent is not null) copyRoot.transform.SetParent(parent, worldPositionStays);
            // Comes after SetParent, so a given position or rotation replaces what parenting left.
            if (position is { } p) copyRoot.transform.position = p;
            if (rotation is { } r) copyRoot.transform.rotation = r;
            World.RefreshActivation(copyRoot);
            foreach (var (_, to) in pairs)
                if (to is not Transform) World.OnComponentAdded(to);
        }
        finally
        {
            // Runs even when copying throws, so the batch does not stay open; EndBatchFor is
            // reached only on success.
            World.EndBatch([]);
        }
        World.EndBatchFor(copyRoot);
        return original is GameObject ? (T)(object)copyRoot : (T)map[original];
    }

    private static GameObject CopyObject(GameObject source, Dictionary<object, object> map, List<(Component, Component)> pairs, bool isRoot)
    {
        // Only the root is renamed: "Door" with a child "Handle" becomes "Door(Clone)" with a
        // child "Handle".
        var copy = new GameObject(isRoot ? source.name + "(Clone)" : source.name, source.transform is RectTransform)
        {
            tag = source.tag,
            layer = source.layer,
            isStatic = source.isStatic,
        };
        map[source] = copy;
        copy.SetActiveSelfSilently(source.activeSelf);
        map[source.transform] = copy.transform;
        copy.transform.CopyLocalFrom(source.transform);
        pairs.Add((source.transform, copy.transform));
        foreach (var c in source.ComponentList)
        {
            // The new game object already has its transform, mapped above, so a second one must
            // not be created.
            if (c is Transform || c.destroyed) continue;
            // The parameterless constructor runs here, so fields marked NotCopied keep the values
            // it and the initializers give.
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            cc.gameObject = copy;
            cc.name = copy.name;
            copy.ComponentList.Add(cc);
            map[c] = cc;
            pairs.Add((c, cc));
        }
        foreach (var child in source.transform.Children)
        {
            if (child.destroyed) continue;
            var childCopy = CopyObject(child.gameObject, map, pairs, false);
            World.Reparent(childCopy.transform, copy.transform);
        }
        return copy;
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var f)) return f;
            var list = new List<FieldInfo>();
            // GetFields on a derived type leaves out private fields of its bases, hence the climb
            // class by class.
            for (var t = type; t is not null && t != typeof(Object) && t != typeof(object); t = t.BaseType)
            {
                // CopyObject has already set the pose, owner and name. The fields a RectTransform
                // declares itself are still copied.
                if (t == typeof(Transform) || t == typeof(Component)) continue;
                foreach (var fi in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // A readonly delegate keeps what the copy's constructor made. Other delegate
                    // fields stay in the list, and Map clears them to null.
                    if (fi.IsDefined(typeof(NotCopiedAttribute)) || fi.IsInitOnly && fi.FieldType.IsAssignableTo(typeof(Delegate))) continue;
                    list.Add(fi);
                }
            }
            f = list.ToArray();
            FieldCache[type] = f;
            return f;
        }
    }

    private static void CopyFields(object from, object to, Dictionary<object, object> map)
    {
        foreach (var fi in FieldsOf(from.GetType()))
        {
            var value = fi.GetValue(from);
            var mapped = Map(value, map);
            if (fi.IsInitOnly)
            {
                // Readonly collections are filled in place so that the copy keeps its own instance.
                var target = fi.GetValue(to);
                // If the copy's constructor handed out the very list the source uses, Clear would
                // empty the source too; the identity test prevents that.
                if (target is IList list && mapped is IList src && !ReferenceEquals(target, value))
                {
                    list.Clear();
                    foreach (var item in src) list.Add(item);
                }
                else fi.SetValue(to, mapped);
            }
            else fi.SetValue(to, mapped);
        }
    }

    private static object? Map(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case Object o:
                // A reference to a copied child becomes the child's copy; one to an object outside
                // the tree stays as it is.
                return map.TryGetValue(o, out var copy) ? copy : o;
            case Delegate:
                return null;
            case ICopyAsNew fresh:
                return fresh.CreateEmptyCopy();
        }
        var type = value.GetType();
        // A struct is taken over whole, with any references inside it unchanged.
        if (type.IsValueType) return value;
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (var i = 0; i < array.Length; i++) copy.SetValue(Map(array.GetValue(i), map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, src.Count)!;
            foreach (var item in src) copy.Add(Map(item, map));
            return copy;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false))
        {
            // The copy enters the map before its fields are filled, so a record that refers back
            // to itself finds its copy instead of recursing forever, and a record shared by two
            // fields stays shared.
            if (map.TryGetValue(value, out var already)) return already;
            // No constructor or initializer runs, so the type needs no parameterless constructor;
            // the loop below sets the fields.
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            map[value] = copy;
            foreach (var fi in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                fi.SetValue(copy, Map(fi.GetValue(value), map));
            return copy;
        }
        // An instance of any other class is shared between source and copy.
        return value;
    }
}
