/*
 * Cloning runs in three passes with buildDepth raised, so no Awake runs while copies are half
 * made. CloneTree recreates the hierarchy and records each original object, transform and
 * component with its copy in a map. Remap then rewrites the copied components' fields through that
 * map, using field lists that FieldsOf reads by reflection and caches per type. OnCloned comes
 * last, when the references are final. Instantiate then activates the clone or, inside an outer
 * build, queues it for that build.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Reflection;

namespace BubbleBazaar.Engine;

public sealed partial class World
{
    /// <summary>
    /// Deep-copies an object and its subtree under <paramref name="parent"/> (local pose kept).
    /// Component fields are copied; references to objects, transforms and components inside the copied
    /// subtree (also inside arrays and lists) point at their copies, references outside stay, and assets
    /// (meshes, materials, clips) are shared. Arrays and lists are copied, not shared. Delegates are shared
    /// as they are. The copy then gets Awake / OnEnable if it is active.
    /// </summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        if (original is null || !original.IsAlive) throw new ArgumentException("cannot clone a destroyed object");
        UI.MarkChanged();
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<(Component orig, Component copy)>();
        bool wasBuilding = buildDepth > 0;
        // Creating the copies appends them to builtObjects. With 3 entries pending and 5 objects
        // cloned, entries 3 to 7 are dropped again below and at most the clone's root is queued,
        // since ActivateTree reaches the rest.
        int mark = builtObjects.Count;
        buildDepth++;
        GameObject clone;
        try
        {
            clone = CloneTree(original, parent, map, copies);
            // Needs the finished map: a component near the top may refer to one further down the
            // tree.
            foreach (var (orig, copy) in copies) Remap(copy, map);
            foreach (var (orig, copy) in copies) copy.OnCloned(orig);
        }
        finally
        {
            buildDepth--;
        }
        // Only this clone's subtree is activated here; other pending builds stay pending.
        builtObjects.RemoveRange(mark, builtObjects.Count - mark);
        if (buildDepth == 0 && clone.activeInHierarchy) ActivateTree(clone);
        else if (wasBuilding) builtObjects.Add(clone);
        return clone;
    }

    GameObject CloneTree(GameObject orig, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> copies)
    {
        var isRect = orig.Transform is RectTransform;
        var go = isRect ? CreateUI(orig.Name, parent) : Create(orig.Name, parent);
        go.Tag = orig.Tag;
        go.Layer = orig.Layer;
        // Set before the children are created, because CreateWith takes a child's
        // activeInHierarchy from its parent.
        if (!orig.activeSelf) { go.activeSelf = false; go.activeInHierarchy = false; }
        go.Transform.CopyLocalFrom(orig.Transform);
        if (isRect)
        {
            var rt = (RectTransform)go.Transform;
            rt.CopyRectFrom((RectTransform)orig.Transform);
            rt.Relayout();
        }
        map[orig] = go;
        map[orig.Transform] = go.Transform;
        foreach (var c in orig.components)
        {
            // Create has already given the copy its transform, and that pair is in the map.
            if (c is Transform || !c.IsAlive) continue;
            var copy = c.ShallowCopy();
            copy.ResetBookkeeping();
            copy.GameObject = go;
            go.components.Add(copy);
            map[c] = copy;
            copies.Add((c, copy));
        }
        foreach (var child in orig.Transform.children.ToArray())
            CloneTree(child.GameObject, go.Transform, map, copies);
        if (!orig.activeSelf) go.activeInHierarchy = false;
        return go;
    }

    static readonly ConcurrentDictionary<Type, FieldInfo[]> cloneFields = new();

    static FieldInfo[] FieldsOf(Type t) => cloneFields.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        // Private fields of a base class are not returned for the derived type, so each level is
        // read with DeclaredOnly. Readonly fields are listed only when they hold an array or list,
        // which the copy would otherwise share with the original.
        for (var x = type; x is not null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly || f.FieldType.IsArray || typeof(IList).IsAssignableFrom(f.FieldType)) list.Add(f);
        return list.ToArray();
    });

    static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var v = f.GetValue(copy);
            if (v is null) continue;
            var nv = RemapValue(v, map);
            // Values that RemapValue hands back unchanged, such as boxed numbers and strings, need
            // no write.
            if (!ReferenceEquals(nv, v)) f.SetValue(copy, nv);
        }
    }

    static object RemapValue(object v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case EngineObject eo:
                return map.TryGetValue(eo, out var m) ? m : eo;
            case Array arr when !arr.GetType().GetElementType()!.IsPrimitive:
            {
                // Elements go through RemapValue too, so nested arrays and lists are copied as
                // well: { inside, outside } becomes { copy of inside, outside }.
                var copy = (Array)arr.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e is not null) copy.SetValue(RemapValue(e, map), i);
                }
                return copy;
            }
            case Array prim:
                return prim.Clone();
            // Matches List<T> itself, not classes derived from it. Containers are not entered in
            // the map, so two fields that shared one list get a list each.
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                foreach (var e in list) copy.Add(e is null ? null : RemapValue(e, map));
                return copy;
            }
            default:
                return v;
        }
    }
}
