/*
 * Builds a new object tree from a parsed document (Build) or from a live tree (Clone), in fixed
 * passes. The first pass creates the nodes and components inactive and records what stands for
 * each id or each source object. Fields are written only after that, because a field may refer to
 * an object further down the tree. The finished roots are then attached to their parent or to the
 * world, and BringToLife sets the active flags and awakens the components. Moving a hook or a
 * field write to an earlier pass would expose half-built objects.
 */
namespace Engine;

/// <summary>Builds live object trees from documents and from other live trees, then brings them to life.</summary>
internal static class SceneBuilder
{
    /// <summary>Instantiates every root of the document under <paramref name="parent"/> (null: as root objects).</summary>
    public static List<SceneObject> Build(TemplateDocument doc, Spatial? parent)
    {
        // Images and sheets decode on worker threads while the objects are made; the fields wait for them.
        AssetStore.DecodeAhead(doc);
        // Objects and components share this one id table, which the value reader is given to look
        // references up in.
        var ids = new Dictionary<string, EngineObject>(StringComparer.Ordinal);
        var built = new List<(TemplateDocument.Node Node, SceneObject Obj)>();
        var components = new List<(TemplateDocument.ComponentEntry Entry, Component Component)>();
        var roots = new List<SceneObject>();
        foreach (var node in doc.Roots)
            roots.Add(CreateNode(doc.Source, node, null, ids, built, components));

        // Created only now that every node has been made, so an id declared later in the document
        // than its use is already in the table.
        var reader = new ValueReader(doc.Source, ids);
        foreach (var (node, obj) in built)
        {
            if (node.SpatialFields is { } sf)
                reader.Apply(obj.Spatial, sf, node.Location + ".spatial.fields");
        }

        foreach (var (entry, component) in components)
        {
            if (entry.Fields is { } f)
                reader.Apply(component, f, entry.Location + ".fields");
        }

        // Every root is attached before the first one is brought to life, so a hook in the first
        // root already finds the others in place with their fields set.
        foreach (var root in roots)
            Attach(root, parent);
        foreach (var root in roots)
            BringToLife(root);
        return roots;
    }

    /// <summary>
    /// Makes one node and, recursively, its children. A node is recorded before its children, so
    /// both lists come out parents first. A root gets a null parent here and is placed by Attach
    /// later.
    /// </summary>
    static SceneObject CreateNode(
        string source,
        TemplateDocument.Node node,
        Spatial? parent,
        Dictionary<string, EngineObject> ids,
        List<(TemplateDocument.Node, SceneObject)> built,
        List<(TemplateDocument.ComponentEntry, Component)> components)
    {
        var obj = new SceneObject(node.Name, MakeSpatial(source, node))
        {
            activeSelf = node.Active,
            activeInHierarchy = false,
            Layer = node.Layer,
        };
        obj.Spatial.LocalPosition = node.Position;
        obj.Spatial.LocalRotation = node.Rotation;
        obj.Spatial.LocalScale = node.Scale;
        parent?.LinkChild(obj.Spatial);
        // The indexer would overwrite silently, but Parse has already refused an id used twice in
        // one document.
        if (node.Id is { } id)
            ids[id] = obj;
        built.Add((node, obj));

        foreach (var entry in node.Components)
        {
            // An unknown type costs only this component: the error is logged, its id stays out of
            // the table, and the rest of the tree is still built.
            var type = TypeResolver.Find(entry.Type);
            if (type is null || !typeof(Component).IsAssignableFrom(type))
            {
                EngineConsole.Error($"{source}: {entry.Location}: there is no component type \"{entry.Type}\"; the component is left out.");
                continue;
            }

            Component c;
            try
            {
                c = obj.AddDormant(type);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                EngineConsole.Error($"{source}: {entry.Location}: {entry.Type} could not be created ({e.Message}); the component is left out.");
                continue;
            }

            // Set while the component is still dormant, so the flag already has its final value
            // when BringToLife awakens it.
            c.EnabledSelf = entry.Enabled;
            if (entry.Id is { } cid)
                ids[cid] = c;
            components.Add((entry, c));
        }

        foreach (var child in node.Children)
            CreateNode(source, child, obj.Spatial, ids, built, components);
        return obj;
    }

    /// <summary>
    /// Returns null for a plain transform, both when the node names no type and when the named type
    /// is missing, abstract or not a Spatial.
    /// </summary>
    static Spatial? MakeSpatial(string source, TemplateDocument.Node node)
    {
        if (node.SpatialType is not { } name)
            return null;
        var type = TypeResolver.Find(name);
        if (type is null || !typeof(Spatial).IsAssignableFrom(type) || type.IsAbstract)
        {
            EngineConsole.Error($"{source}: {node.Location}.spatial: there is no transform type \"{name}\"; a plain transform is used.");
            return null;
        }

        // The constructor may be non-public but must take no arguments.
        return (Spatial)Activator.CreateInstance(type, nonPublic: true)!;
    }

    /// <summary>Deep-copies a live tree; references into the tree point to the copy, others stay.</summary>
    public static SceneObject Clone(SceneObject source, Spatial? parent, out Dictionary<EngineObject, EngineObject> map)
    {
        if (!source.alive)
            throw new InvalidOperationException($"Cannot clone '{source.Name}': it has been destroyed.");
        // Compares by reference, so each source object has its own entry whatever its Equals says.
        map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(object From, object To)>();
        var root = CopyNode(source, null, map, pairs);
        // Without a parent, local and world placement are the same, so the source's world values
        // become the copy's local ones. A source at x = 2 under an unrotated, unscaled parent at x
        // = 10 gives a root copy at x = 12. With a parent given, the copied local placement stays.
        if (parent is null)
        {
            root.Spatial.LocalPosition = source.Spatial.Position;
            root.Spatial.LocalRotation = source.Spatial.Rotation;
            root.Spatial.LocalScale = source.Spatial.LossyScale;
        }

        // EditorFields stops at Spatial and Component, so fields those base classes declare
        // themselves are not rewritten here.
        foreach (var (from, to) in pairs)
            CopyFields(from, to, map);

        Attach(root, parent);
        BringToLife(root);
        return root;
    }

    static SceneObject CopyNode(SceneObject src, Spatial? parent, Dictionary<EngineObject, EngineObject> map, List<(object, object)> pairs)
    {
        var spatialType = src.Spatial.GetType();
        var spatial = spatialType == typeof(Spatial) ? null : (Spatial)Activator.CreateInstance(spatialType, nonPublic: true)!;
        var obj = new SceneObject(src.Name, spatial)
        {
            activeSelf = src.activeSelf,
            activeInHierarchy = false,
            Layer = src.Layer,
        };
        obj.Spatial.CopyPlacementFrom(src.Spatial);
        parent?.LinkChild(obj.Spatial);
        // The object and its transform are both entered, because a field may refer to either one.
        map[src] = obj;
        map[src.Spatial] = obj.Spatial;
        // A plain Spatial has no editor-set fields to copy, so only derived transforms are queued.
        if (spatial is not null)
            pairs.Add((src.Spatial, obj.Spatial));

        foreach (var c in src.components)
        {
            if (!c.alive)
                continue;
            Component copy;
            try
            {
                copy = obj.AddDormant(c.GetType());
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                EngineConsole.Error($"Cloning '{src.Name}': {c.GetType().Name} could not be created ({e.Message}); the component is left out.");
                continue;
            }

            copy.EnabledSelf = c.EnabledSelf;
            map[c] = copy;
            pairs.Add((c, copy));
        }

        var children = src.Spatial.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].Owner.alive)
                CopyNode(children[i].Owner, obj.Spatial, map, pairs);
        }

        return obj;
    }

    static void CopyFields(object from, object to, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldCodec.EditorFields(from.GetType()))
            f.SetValue(to, CloneValue(f.FieldType, f.GetValue(from), map, 0));
        // Written past the setters: a rectangle's kept size may be stale.
        Engine.UI.UiRect.SizesChanged();
    }

    /// <summary>
    /// Copies a value by kind: leaves are returned as they are, collections and records are
    /// rebuilt, and engine objects are swapped for their copy if they are in the map. A list
    /// holding one object from inside the tree and one from outside becomes a new list of the copy
    /// and the same outside object. A record reached through two fields is copied twice.
    /// </summary>
    static object? CloneValue(Type t, object? value, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        if (value is null || FieldCodec.IsLeaf(t))
            return value;
        // Depth starts at 0 and grows by one per collection or record, so a record that contains
        // itself throws at depth 25 instead of overflowing the stack.
        if (depth > FieldCodec.MaxDepth)
            throw new InvalidOperationException($"A {t.Name} value is nested too deeply to clone (does it refer to itself?).");
        if (value is EngineObject eo)
            return map.TryGetValue(eo, out var inside) ? inside : eo;
        if (FieldCodec.ElementType(t) is { } element)
        {
            var items = new System.Collections.ArrayList();
            foreach (var item in (System.Collections.IEnumerable)value)
                items.Add(CloneValue(element, item, map, depth + 1));
            return FieldCodec.MakeCollection(t, element, items);
        }

        // The runtime type is used, not the field's, so a derived record held in a base-typed
        // field keeps its class and its extra fields.
        var runtimeType = value.GetType();
        if (!FieldCodec.IsRecord(runtimeType))
            return value;
        var copy = FieldCodec.NewRecord(runtimeType);
        foreach (var f in FieldCodec.EditorFields(runtimeType))
            f.SetValue(copy, CloneValue(f.FieldType, f.GetValue(value), map, depth + 1));
        return copy;
    }

    static void Attach(SceneObject root, Spatial? parent)
    {
        if (parent is null)
            World.AddRoot(root);
        else
            parent.LinkChild(root.Spatial);
    }

    /// <summary>Sets the hierarchy-active flags of a freshly built tree and runs create and enable where active.</summary>
    static void BringToLife(SceneObject root)
    {
        var parent = root.Spatial.Parent;
        var order = new List<SceneObject>();
        // Under an inactive parent the whole tree is marked inactive, and the loop below awakens
        // nothing.
        MarkActive(root, parent is null || parent.Owner.activeInHierarchy, order);
        // UI rectangles place themselves from their anchored positions before any hook can move them.
        foreach (var o in order)
        {
            if (o.Spatial is UI.UiRect rect)
                rect.Sync();
        }

        foreach (var o in order)
        {
            // Checked again for each object because a hook that ran earlier in this loop may have
            // destroyed or deactivated it.
            if (!o.alive || !o.activeInHierarchy)
                continue;
            var list = o.components;
            // Indexing with a fresh Count lets a hook add components to this list without breaking
            // the loop, as it would break a foreach.
            for (var i = 0; i < list.Count; i++)
                EngineInstance.Current.Lifecycle.Awaken(list[i]);
        }
    }

    /// <summary>
    /// An object is active only if it and all its ancestors are, so an active child of an inactive
    /// node gets false. Inactive objects join the order too, since their rectangles still need
    /// placing.
    /// </summary>
    static void MarkActive(SceneObject o, bool parentActive, List<SceneObject> order)
    {
        o.activeInHierarchy = o.activeSelf && parentActive;
        order.Add(o);
        foreach (var child in o.Spatial.ChildList)
            MarkActive(child.Owner, o.activeInHierarchy, order);
    }
}
