using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.AssetPackages;

namespace Vu.Qel.Main;

/// <summary>
/// Reads a view file ("UI_&lt;View&gt;.view.json") into an inactive template (<see cref="SceneObject.CreateTemplate"/>)
/// with a <see cref="QelReferenceCollector"/> on its root. The file holds "root", a node tree (each node:
/// "name", optional "active", "rect", "scale", "components" and "children"), and "references", the collector's
/// entries (each: "key", "path" from the root, "" for the root itself, optional "component" type name, else the
/// scene object is stored). Any fault (bad JSON, an unknown component or field, a path that finds nothing) fails
/// the whole file with the file name and the problem; nothing is kept then.
/// </summary>
public static partial class ViewAssetDecoder
{
    // A view's address is its file name without this; errors name the file.
    private const string FileExtension = ".view.json";

    /// <summary>
    /// Registers this decoder for the asset packages' "view" kind (again is harmless): a view load's object is the
    /// decoded template, destroyed when the unused assets are unloaded.
    /// </summary>
    public static void Register() => AssetPackageManager.RegisterDecoder(AssetKinds.View, static (address, bytes) => Decode(address + FileExtension, bytes), static asset =>
    {
        if (asset is SceneObject { IsTemplate: true } template) EngineObject.Destroy(template);
    });

    /// <summary>Decodes view-file bytes into a template; <paramref name="fileName"/> names the file in errors.</summary>
    /// <exception cref="InvalidDataException">The file is not a valid view file.</exception>
    public static SceneObject Decode(string fileName, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        ArgumentNullException.ThrowIfNull(bytes);
        SceneObject? template = null;
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var file = doc.RootElement;
            Expect(file, JsonValueKind.Object, "the file");
            OnlyFields(file, "the file", "root", "references");
            var pending = new List<Action>();
            template = BuildNode(Field(file, "root", "the file"), null, "root", pending);
            foreach (var link in pending) link();
            var collector = template.AddComponent<QelReferenceCollector>();
            if (file.TryGetProperty("references", out var references))
                collector.data = ReadReferences(template, references);
            collector.OnAfterLoad();
            return template;
        }
        catch (Exception e) when (e is JsonException or ViewFormatException)
        {
            EngineObject.Destroy(template);
            throw new InvalidDataException($"View file \"{fileName}\": {e.Message}", e);
        }
    }

    private static SceneObject BuildNode(JsonElement node, SceneObject? parent, string where, List<Action> pending)
    {
        Expect(node, JsonValueKind.Object, where);
        OnlyFields(node, where, "name", "active", "rect", "scale", "components", "children");
        var name = String(Field(node, "name", where), where + ".name");
        where = parent is null ? name : $"{where}/{name}";
        var obj = parent is null ? SceneObject.CreateTemplate(name) : new SceneObject(name, parent.Transform);
        if (parent is not null && node.TryGetProperty("active", out var active)) obj.SetActive(Bool(active, where + ".active"));
        var rect = obj.AddComponent<RectTransform>();
        if (node.TryGetProperty("rect", out var r)) ReadRect(rect, r, where + ".rect");
        else rect.Stretch();
        if (node.TryGetProperty("scale", out var scale))
        {
            var s = Vec2(scale, where + ".scale");
            obj.Transform.LocalScale = new Vector3(s.X, s.Y, 1f);
        }
        if (node.TryGetProperty("components", out var components))
        {
            Expect(components, JsonValueKind.Array, where + ".components");
            foreach (var c in components.EnumerateArray()) AddComponent(obj, c, where, pending);
        }
        if (node.TryGetProperty("children", out var children))
        {
            Expect(children, JsonValueKind.Array, where + ".children");
            foreach (var child in children.EnumerateArray()) BuildNode(child, obj, where, pending);
        }
        return obj;
    }

    private static void ReadRect(RectTransform rect, JsonElement r, string where)
    {
        Expect(r, JsonValueKind.Object, where);
        OnlyFields(r, where, "anchorMin", "anchorMax", "pivot", "position", "size");
        if (r.TryGetProperty("anchorMin", out var v)) rect.AnchorMin = Vec2(v, where + ".anchorMin");
        if (r.TryGetProperty("anchorMax", out v)) rect.AnchorMax = Vec2(v, where + ".anchorMax");
        if (r.TryGetProperty("pivot", out v)) rect.Pivot = Vec2(v, where + ".pivot");
        if (r.TryGetProperty("position", out v)) rect.AnchoredPosition = Vec2(v, where + ".position");
        if (r.TryGetProperty("size", out v)) rect.SizeDelta = Vec2(v, where + ".size");
    }

    private static List<ReferenceCollectorData> ReadReferences(SceneObject root, JsonElement references)
    {
        Expect(references, JsonValueKind.Array, "references");
        var data = new List<ReferenceCollectorData>();
        foreach (var entry in references.EnumerateArray())
        {
            Expect(entry, JsonValueKind.Object, "a reference");
            OnlyFields(entry, "a reference", "key", "path", "component");
            var key = String(Field(entry, "key", "a reference"), "a reference's key");
            var where = $"reference \"{key}\"";
            var path = String(Field(entry, "path", where), where + ".path");
            var target = FindPath(root, path, where);
            EngineObject stored = target;
            if (entry.TryGetProperty("component", out var type))
            {
                var typeName = String(type, where + ".component");
                var componentType = ComponentTypes.TryGetValue(typeName, out var t) ? t
                    : typeName == nameof(RectTransform) ? typeof(RectTransform)
                    : typeName == nameof(Transform) ? typeof(Transform)
                    : typeName == nameof(QelReferenceCollector) ? typeof(QelReferenceCollector)
                    : throw new ViewFormatException($"{where}: unknown component type \"{typeName}\"");
                stored = target.GetComponent(componentType) ?? throw new ViewFormatException($"{where}: \"{path}\" has no {typeName}");
            }
            data.Add(new ReferenceCollectorData { key = key, gameObject = stored });
        }
        return data;
    }

    internal static SceneObject FindPath(SceneObject root, string path, string where)
    {
        if (path.Length == 0) return root;
        return root.Transform.Find(path)?.SceneObject ?? throw new ViewFormatException($"{where}: the path \"{path}\" finds nothing");
    }

    private static JsonElement Field(JsonElement obj, string name, string where) =>
        obj.TryGetProperty(name, out var value) ? value : throw new ViewFormatException($"{where} has no \"{name}\"");

    private static void OnlyFields(JsonElement obj, string where, params string[] known)
    {
        foreach (var p in obj.EnumerateObject())
            if (Array.IndexOf(known, p.Name) < 0) throw new ViewFormatException($"{where}: unknown field \"{p.Name}\"");
    }

    private static void Expect(JsonElement e, JsonValueKind kind, string where)
    {
        if (e.ValueKind != kind) throw new ViewFormatException($"{where} must be {kind.ToString().ToLowerInvariant()}, not {e.ValueKind.ToString().ToLowerInvariant()}");
    }

    private static string String(JsonElement e, string where)
    {
        Expect(e, JsonValueKind.String, where);
        return e.GetString()!;
    }

    private static bool Bool(JsonElement e, string where) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new ViewFormatException($"{where} must be true or false"),
    };

    private static float Number(JsonElement e, string where)
    {
        Expect(e, JsonValueKind.Number, where);
        // A number past the single-precision range reads as infinity, which no layout or clip can use.
        if (!e.TryGetSingle(out var value) || !float.IsFinite(value))
            throw new ViewFormatException($"{where} must be a finite number, not {e.GetRawText()}");
        return value;
    }

    private static Vector2 Vec2(JsonElement e, string where)
    {
        Expect(e, JsonValueKind.Array, where);
        if (e.GetArrayLength() != 2) throw new ViewFormatException($"{where} must hold two numbers");
        return new Vector2(Number(e[0], where), Number(e[1], where));
    }

    /// <summary>A colour as "#RRGGBB" or "#RRGGBBAA".</summary>
    private static Color ColorOf(JsonElement e, string where)
    {
        var text = String(e, where);
        if (text.Length is not (7 or 9) || text[0] != '#'
            || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
            throw new ViewFormatException($"{where} must be a colour \"#RRGGBB\" or \"#RRGGBBAA\", not \"{text}\"");
        if (text.Length == 7) v = (v << 8) | 0xFF;
        return new Color((v >> 24) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    private sealed class ViewFormatException(string message) : Exception(message);
}
