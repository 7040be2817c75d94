/*
 * Builds template prototypes from JSON by two routes. Load reads, parses and builds in one call on
 * the calling thread. The async route starts with Read on a worker, which loads the assets the
 * file names and builds the prototype too if it could get them all; Resources later takes in the
 * result on the frame thread and keeps that prototype or calls Build again. Both routes end in the
 * private Build, which makes the whole object tree first, then applies component fields, then
 * resolves fixups. World.DetachedDepth stays raised throughout, and _workerAssets is set only
 * during a worker's build.
 */
using System.Numerics;
using System.Text.Json;

namespace Peekhaven.Engine;

/// <summary>Reads template files (see docs/formats.md) into inactive prototypes outside every scene.</summary>
internal static class TemplateReader
{
    internal static Template? Load(string path)
    {
        var json = ContentJson.ReadText(path, out var file);
        return json == null ? null : Parse(path, file, json);
    }

    /// <summary>
    /// What a worker can do for a template: the file read and parsed, the assets it names loaded, and, when
    /// every one of them could be had off the frame thread, the prototype itself (Built, holding Used).
    /// </summary>
    internal sealed record Prepared(string Path, string File, JsonDocument? Document, List<Resources.Loaded> Dependencies)
    {
        /// <summary>
        /// Null when an asset was not to be had on the worker or the build threw. Even when set,
        /// Resources uses it only if each asset in Used is the very instance its Load gives at that
        /// moment; otherwise it builds again from Document.
        /// </summary>
        public Template? Built { get; init; }

        public List<(string Path, Type Type, object Asset)> Used { get; init; } = new();

        /// <summary>How many of <see cref="Dependencies"/> the frame thread has taken in so far.</summary>
        public int Adopted { get; set; }
    }

    /// <summary>While a worker builds a prototype: the assets its "$asset" members resolve to.</summary>
    [ThreadStatic]
    private static Dictionary<(string Path, Type Type), object>? _workerAssets;

    /// <summary>Worker stage of an async load: touches no scene, so it may run off the frame thread.</summary>
    internal static Prepared Read(string path)
    {
        var json = ContentJson.ReadText(path, out var file);
        var dependencies = new List<Resources.Loaded>();
        if (json == null)
        {
            // With a null Document nothing is adopted, so the frame thread's own Load looks for
            // the file again and logs the warning.
            return new Prepared(path, file, null, dependencies);
        }

        var doc = ContentJson.Parse(file, json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("root", out var root))
        {
            // The parsed document is passed on as it is, so that Build on the frame thread throws
            // the error naming the file.
            return new Prepared(path, file, doc, dependencies);
        }

        var wanted = new List<(string Path, Type Type)>();
        ContentDependencies.CollectNode(root, wanted);
        var assets = new Dictionary<(string Path, Type Type), object>();
        var complete = true;
        foreach (var (assetPath, type) in wanted)
        {
            // The key is path and type together, so one path wanted as two types gets two entries.
            if (assets.ContainsKey((assetPath, type)))
            {
                continue;
            }

            // Memory comes first so that the prototype holds the instance already shared; a second
            // copy would fail the reference check in Resources.
            if (Resources.TryGetLoaded(assetPath, type) is { } inMemory)
            {
                assets[(assetPath, type)] = inMemory;
            }
            else if (Resources.TryLoadOffThread(assetPath, type) is { } loaded)
            {
                // Added even if the type test below fails: the load is done, and the frame thread
                // can still put it in the cache. A loader also serves subclasses of its type, so
                // what it returns need not be of the wanted type.
                dependencies.Add(loaded);
                if (type.IsInstanceOfType(loaded.Asset))
                {
                    assets[(assetPath, type)] = loaded.Asset!;
                }
                else
                {
                    complete = false;
                }
            }
            else
            {
                // A nested template not loaded yet, a missing or broken asset: the frame thread builds and reports.
                complete = false;
            }
        }

        // The document stays open after this build, because the frame thread may reject the result
        // and build from it again.
        var built = complete ? TryBuildOnWorker(path, file, doc, assets) : null;
        var used = new List<(string, Type, object)>(assets.Count);
        foreach (var ((assetPath, type), asset) in assets)
        {
            used.Add((assetPath, type, asset));
        }

        return new Prepared(path, file, doc, dependencies) { Built = built, Used = used };
    }

    /// <summary>The whole prototype off the frame thread; any content error is left for the frame thread to report.</summary>
    private static Template? TryBuildOnWorker(string path, string file, JsonDocument doc, Dictionary<(string Path, Type Type), object> assets)
    {
        // Thread-static, so only asset look-ups on this thread see it. It must be cleared
        // afterwards, or a later build on the same thread would be answered from this template's
        // assets.
        _workerAssets = assets;
        try
        {
            return Build(path, file, doc);
        }
        catch (Exception)
        {
            return null;
        }
        finally
        {
            _workerAssets = null;
        }
    }

    /// <summary>
    /// On a worker building a prototype: the asset a "$asset" member names, from the worker's loads. A
    /// member the worker did not load stops the worker's build (the frame thread builds it instead).
    /// </summary>
    internal static bool TryWorkerAsset(string path, Type type, out object? asset)
    {
        // There are three outcomes: false when this thread is not in a worker build, so the caller
        // must get the asset another way; true with the asset; or an exception, which
        // TryBuildOnWorker turns into a null prototype.
        asset = null;
        if (_workerAssets == null)
        {
            return false;
        }

        if (!_workerAssets.TryGetValue((path, type), out var found))
        {
            throw new ContentLoadException($"\"{path}\" ({type.Name}) was not loaded by the worker");
        }

        asset = found;
        return true;
    }

    /// <summary>Frame-thread stage: builds the prototype from the parsed file.</summary>
    internal static Template Build(Prepared prepared)
    {
        // Disposes the document, so a Prepared can be built this way only once.
        using (var doc = prepared.Document!)
        {
            return Build(prepared.Path, prepared.File, doc);
        }
    }

    internal static Template Parse(string path, string file, string json)
    {
        using (var doc = ContentJson.Parse(file, json))
        {
            return Build(path, file, doc);
        }
    }

    /// <summary>
    /// The caller owns doc and must keep it open until this returns, since the pending fields are
    /// elements that read from it.
    /// </summary>
    private static Template Build(string path, string file, JsonDocument doc)
    {
        {
            var top = doc.RootElement;
            // Only the presence of "template" is tested; its value is not looked at.
            if (top.ValueKind != JsonValueKind.Object || !top.TryGetProperty("template", out _))
            {
                throw new ContentLoadException($"{file}: not a template (no \"template\" member)");
            }

            if (!top.TryGetProperty("root", out var rootNode) || rootNode.ValueKind != JsonValueKind.Object)
            {
                throw new ContentLoadException($"{file}: a template needs a \"root\" object");
            }

            var ctx = new ContentFields.Context(file, null);
            var pending = new List<(Component Component, JsonElement Fields)>();
            // A counter rather than a flag: a build nested in this one takes it from 1 to 2 and
            // back to 1, leaving the outer build still detached. The finally block restores it
            // when bad content throws.
            World.DetachedDepth++;
            SceneObject root;
            try
            {
                root = BuildNode(rootNode, ctx, pending, "root");
                ctx.Root = root;
                // Fields wait until every object and component exists and ctx.Root is set, so they
                // can be applied with the whole tree in place. The order is depth first: an
                // object's own components, then its children's.
                foreach (var (component, fields) in pending)
                {
                    ContentFields.Apply(component, fields, ctx);
                }

                ctx.ResolveFixups();
            }
            finally
            {
                World.DetachedDepth--;
            }

            return new Template(path, root);
        }
    }

    private static SceneObject BuildNode(JsonElement node, ContentFields.Context ctx, List<(Component, JsonElement)> pending, string where)
    {
        var name = node.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : string.Empty;
        // Used in error messages. The third child of "Boat", if unnamed, is "Boat/2", and its own
        // unnamed first child is "Boat/2/0"; a named object goes by its name alone.
        var label = name.Length > 0 ? name : where;
        // Worked out before the object is made because the constructor needs it. Only a literal
        // true counts.
        var isRect = node.TryGetProperty("transform", out var tr) && tr.ValueKind == JsonValueKind.Object
            && tr.TryGetProperty("rect", out var rect) && rect.ValueKind == JsonValueKind.True;
        var obj = new SceneObject(name, isRect);
        if (node.TryGetProperty("layer", out var layer))
        {
            obj.layer = layer.GetInt32();
        }

        if (node.TryGetProperty("active", out var active))
        {
            // Anything but a literal false means active, even null or 0. The "enabled" member of a
            // component follows the same rule.
            obj._activeSelf = active.ValueKind != JsonValueKind.False;
        }

        // Without a "transform" member tr is a default element of kind Undefined, so this is
        // skipped.
        if (tr.ValueKind == JsonValueKind.Object)
        {
            ReadTransform(tr, obj.transform, ctx, label);
        }

        if (node.TryGetProperty("components", out var components))
        {
            foreach (var entry in components.EnumerateArray())
            {
                var typeName = entry.TryGetProperty("type", out var t) ? t.GetString() : null;
                // Catches a missing type, a JSON null and an empty string alike.
                if (string.IsNullOrEmpty(typeName))
                {
                    throw new ContentLoadException($"{ctx.File}: object \"{label}\": a component needs a \"type\"");
                }

                var type = ComponentRegistry.Find(typeName);
                if (type == null || !typeof(Component).IsAssignableFrom(type))
                {
                    throw new ContentLoadException($"{ctx.File}: object \"{label}\": unknown component type \"{typeName}\"");
                }

                var component = obj.AddComponent(type);
                if (entry.TryGetProperty("enabled", out var enabled))
                {
                    component._enabled = enabled.ValueKind != JsonValueKind.False;
                }

                if (entry.TryGetProperty("fields", out var fields))
                {
                    pending.Add((component, fields));
                }
            }
        }

        if (node.TryGetProperty("children", out var children))
        {
            var i = 0;
            foreach (var child in children.EnumerateArray())
            {
                var childObj = BuildNode(child, ctx, pending, $"{label}/{i++}");
                // The child comes back with its own subtree and local transform already set.
                obj.transform.AttachChildRaw(childObj.transform);
            }
        }

        return obj;
    }

    /// <summary>
    /// Members that are absent leave the transform's present values alone.
    /// </summary>
    private static void ReadTransform(JsonElement tr, Transform t, ContentFields.Context ctx, string label)
    {
        Vector3 V3(JsonElement e, string member, float defaultZ)
        {
            var v = (Vector3)ContentFields.Convert(e, typeof(Vector3), ctx, label, member, _ => { })!;
            var count = e.ValueKind == JsonValueKind.Array ? e.GetArrayLength() : 3;
            // A two-number array takes its z from defaultZ: [2, 3] becomes (2, 3, 1) as a scale
            // and (2, 3, 0) as a position. Anything that is not an array counts as complete and
            // stays as converted.
            return count < 3 ? new Vector3(v.X, v.Y, defaultZ) : v;
        }

        Vector2 V2(JsonElement e, string member) => (Vector2)ContentFields.Convert(e, typeof(Vector2), ctx, label, member, _ => { })!;

        if (tr.TryGetProperty("rotation", out var rot))
        {
            t._localRotation = rot.GetSingle();
        }

        if (tr.TryGetProperty("scale", out var scale))
        {
            t._localScale = V3(scale, "transform.scale", 1f);
        }

        // A rect transform is placed by anchoredPosition, and a "position" member on it is not
        // read.
        if (t is RectTransform r)
        {
            if (tr.TryGetProperty("anchorMin", out var v))
            {
                r.anchorMin = V2(v, "transform.anchorMin");
            }

            if (tr.TryGetProperty("anchorMax", out v))
            {
                r.anchorMax = V2(v, "transform.anchorMax");
            }

            if (tr.TryGetProperty("pivot", out v))
            {
                r.pivot = V2(v, "transform.pivot");
            }

            if (tr.TryGetProperty("sizeDelta", out v))
            {
                r.sizeDelta = V2(v, "transform.sizeDelta");
            }

            if (tr.TryGetProperty("anchoredPosition", out v))
            {
                r.anchoredPosition = V2(v, "transform.anchoredPosition");
            }
        }
        else if (tr.TryGetProperty("position", out var pos))
        {
            t._localPosition = V3(pos, "transform.position", 0f);
        }

        // Called once, after the last write, because rotation, scale and position above are stored
        // straight into their fields.
        t.MarkChanged();
    }
}
