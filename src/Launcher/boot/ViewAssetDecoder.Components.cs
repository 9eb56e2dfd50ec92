/*
 * Builds the components listed on a view node and the animation clips they carry. BuildNode calls
 * AddComponent once per entry, after the node has its rect transform and before its children
 * exist. Work that needs other nodes is therefore queued in the shared pending list, which Decode
 * runs once the whole tree is read. Any fault throws ViewFormatException, on which Decode destroys
 * the half-built template. A new component kind needs a case here and an entry in the type table,
 * which ReadReferences uses to resolve a reference's component name.
 */
using System.Text.Json;
using Engine;

namespace Vu.Qel.Main;

public static partial class ViewAssetDecoder
{
    // The component kinds a view file may hold, by the name it uses ("type").
    private static readonly Dictionary<string, Type> ComponentTypes = new(StringComparer.Ordinal)
    {
        [nameof(Image)] = typeof(Image),
        [nameof(RawImage)] = typeof(RawImage),
        [nameof(Text)] = typeof(Text),
        [nameof(Button)] = typeof(Button),
        [nameof(Slider)] = typeof(Slider),
        [nameof(Animator)] = typeof(Animator),
        [nameof(VerticalLayoutGroup)] = typeof(VerticalLayoutGroup),
    };

    /// <summary>
    /// Each case first checks the entry's field names, then adds the component and applies the
    /// fields that are present, so an absent optional field leaves the component's own default. A
    /// field has to appear both in the OnlyFields list and in a read below it, because an unlisted
    /// name fails the whole file.
    /// </summary>
    private static void AddComponent(SceneObject obj, JsonElement c, string where, List<Action> pending)
    {
        Expect(c, JsonValueKind.Object, where + " component");
        // The type is read before the other fields because it decides which of them are allowed;
        // from here on it is also part of the error location.
        var type = String(Field(c, "type", where + " component"), where + " component type");
        where = $"{where} {type}";
        switch (type)
        {
            case nameof(Image):
                OnlyFields(c, where, "type", "color", "raycastTarget", "enabled");
                Graphic(obj.AddComponent<Image>(), c, where);
                break;
            case nameof(RawImage):
                OnlyFields(c, where, "type", "color", "raycastTarget", "enabled");
                Graphic(obj.AddComponent<RawImage>(), c, where);
                break;
            case nameof(Text):
                OnlyFields(c, where, "type", "color", "raycastTarget", "enabled", "text", "fontSize", "alignment", "wrap");
                var text = obj.AddComponent<Text>();
                Graphic(text, c, where);
                // The variable v is scoped to the whole switch, so the later cases assign it again
                // instead of declaring their own.
                if (c.TryGetProperty("text", out var v)) text.Value = String(v, where + ".text");
                if (c.TryGetProperty("fontSize", out v)) text.FontSize = Number(v, where + ".fontSize");
                if (c.TryGetProperty("wrap", out v)) text.Wrap = Bool(v, where + ".wrap");
                // Names must match in case. TryParse also accepts digits, so IsDefined is needed
                // to reject a number that belongs to no alignment.
                if (c.TryGetProperty("alignment", out v))
                    text.Alignment = Enum.TryParse<TextAnchor>(String(v, where + ".alignment"), false, out var a) && Enum.IsDefined(a)
                        ? a : throw new ViewFormatException($"{where}.alignment: unknown alignment \"{v.GetString()}\"");
                break;
            case nameof(Button):
                OnlyFields(c, where, "type", "interactable", "enabled");
                var button = obj.AddComponent<Button>();
                Enabled(button, c, where);
                if (c.TryGetProperty("interactable", out v)) button.Interactable = Bool(v, where + ".interactable");
                break;
            case nameof(Slider):
                OnlyFields(c, where, "type", "min", "max", "value", "fill", "enabled");
                var slider = obj.AddComponent<Slider>();
                Enabled(slider, c, where);
                if (c.TryGetProperty("min", out v)) slider.MinValue = Number(v, where + ".min");
                if (c.TryGetProperty("max", out v)) slider.MaxValue = Number(v, where + ".max");
                // Read after min has been applied, so the fallback follows the file: with "min" 2
                // and no "value", the slider starts at 2.
                var value = c.TryGetProperty("value", out v) ? Number(v, where + ".value") : slider.MinValue;
                if (c.TryGetProperty("fill", out v))
                {
                    var path = String(v, where + ".fill");
                    var at = where;
                    // Paths are relative to the view's root, which is complete only once every node is read.
                    pending.Add(() =>
                    {
                        // The search starts at the view's root, not at the slider's own object,
                        // unlike the curve paths of an animator.
                        var fill = FindPath(obj.Transform.Root.SceneObject, path, at + ".fill");
                        slider.FillRect = fill.GetComponent<RectTransform>();
                        // Set a second time because the assignment at the end of this case runs
                        // earlier, while the slider has no fill rect yet.
                        slider.Value = value;
                    });
                }
                slider.Value = value;
                break;
            case nameof(Animator):
                OnlyFields(c, where, "type", "clips", "enabled");
                var animator = obj.AddComponent<Animator>();
                Enabled(animator, c, where);
                // Without "clips" no controller is assigned here, which is why the check below
                // allows for a null one.
                if (c.TryGetProperty("clips", out v)) animator.Controller = new AnimatorController(ReadClips(v, where + ".clips"));
                var curvesAt = where;
                // Curve paths are relative to the animator's object; check them once the whole tree is read.
                pending.Add(() =>
                {
                    // FindPath is called only for the exception it throws on a path that finds
                    // nothing; its result is dropped. An empty path means the animator's own
                    // object and needs no search.
                    foreach (var clip in animator.Controller?.AnimationClips ?? [])
                        foreach (var curve in clip.Curves)
                            if (curve.Path.Length > 0) FindPath(obj, curve.Path, $"{curvesAt} clip \"{clip.Name}\"");
                });
                break;
            case nameof(VerticalLayoutGroup):
                OnlyFields(c, where, "type", "spacing", "enabled");
                var group = obj.AddComponent<VerticalLayoutGroup>();
                Enabled(group, c, where);
                if (c.TryGetProperty("spacing", out v)) group.Spacing = Number(v, where + ".spacing");
                break;
            // An unknown type throws before any component is added for this entry.
            default:
                throw new ViewFormatException($"{where}: unknown component \"{type}\"");
        }
    }

    /// <summary>
    /// Applies the fields that Image, RawImage and Text have in common.
    /// </summary>
    private static void Graphic(Graphic g, JsonElement c, string where)
    {
        Enabled(g, c, where);
        if (c.TryGetProperty("color", out var v)) g.Color = ColorOf(v, where + ".color");
        if (c.TryGetProperty("raycastTarget", out v)) g.RaycastTarget = Bool(v, where + ".raycastTarget");
    }

    private static void Enabled(Behaviour b, JsonElement c, string where)
    {
        if (c.TryGetProperty("enabled", out var v)) b.Enabled = Bool(v, where + ".enabled");
    }

    /// <summary>Clips: each "name", "length" and "curves" of "path" and "keys" [time, uniform scale] or [time, x, y].</summary>
    private static List<AnimationClip> ReadClips(JsonElement clips, string where)
    {
        Expect(clips, JsonValueKind.Array, where);
        var list = new List<AnimationClip>();
        foreach (var clip in clips.EnumerateArray())
        {
            Expect(clip, JsonValueKind.Object, where);
            OnlyFields(clip, where, "name", "length", "curves");
            var name = String(Field(clip, "name", where), where + ".name");
            var at = $"{where} \"{name}\"";
            var length = Number(Field(clip, "length", at), at + ".length");
            // Zero is accepted. The negated comparison would also catch NaN, though Number already
            // refuses values that are not finite.
            if (!(length >= 0)) throw new ViewFormatException($"{at}.length cannot be negative");
            var curves = new List<ScaleCurve>();
            // A clip without "curves" is valid and gets an empty list.
            if (clip.TryGetProperty("curves", out var cs))
            {
                Expect(cs, JsonValueKind.Array, at + ".curves");
                foreach (var curve in cs.EnumerateArray())
                {
                    Expect(curve, JsonValueKind.Object, at + " curve");
                    OnlyFields(curve, at + " curve", "path", "keys");
                    var path = String(Field(curve, "path", at + " curve"), at + " curve path");
                    var keys = new List<ScaleKey>();
                    var keyList = Field(curve, "keys", at + " curve");
                    Expect(keyList, JsonValueKind.Array, at + " curve keys");
                    foreach (var key in keyList.EnumerateArray())
                    {
                        Expect(key, JsonValueKind.Array, at + " key");
                        var n = key.GetArrayLength();
                        if (n is not (2 or 3)) throw new ViewFormatException($"{at}: a key is [time, scale] or [time, x, y]");
                        var t = Number(key[0], at + " key time");
                        var x = Number(key[1], at + " key");
                        // Two elements scale both axes alike: [0.1, 0.9] gives (0.9, 0.9, 1) at
                        // 0.1, while [0.1, 0.9, 1.2] gives (0.9, 1.2, 1).
                        var y = n == 3 ? Number(key[2], at + " key") : x;
                        keys.Add(new ScaleKey(t, new System.Numerics.Vector3(x, y, 1f)));
                    }
                    if (keys.Count == 0) throw new ViewFormatException($"{at}: a curve needs a key");
                    // Times may repeat but not go back: 0, 0.1, 0.1 passes, and 0, 0.2, 0.1 throws
                    // at the third key.
                    for (var i = 1; i < keys.Count; i++)
                        if (keys[i].Time < keys[i - 1].Time) throw new ViewFormatException($"{at}: keys out of time order");
                    curves.Add(new ScaleCurve(path, keys));
                }
            }
            list.Add(new AnimationClip(name, length, curves));
        }
        return list;
    }
}
