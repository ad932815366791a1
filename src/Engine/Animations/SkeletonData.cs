/*
 * Turns a JSON document into named animations, which SkeletonAnimationState looks up by name when
 * it plays or queues one. Load fetches the text and hands it to FromJson, which checks each field,
 * resolves sprites through the given lookup and stores the animations through Add. A list keeps
 * them in order of adding and a dictionary finds them by name; Add is the one place that changes
 * both. Failed checks go through Fail, so the error carries the JSON path of the element at fault.
 */
using System.Text.Json;
using Spellstroke.Engine.Assets;
using Spellstroke.Engine.Json;
using Spellstroke.Engine.Rendering;

namespace Spellstroke.Engine.Animations;

/// <summary>
/// A skeleton asset: named frame-sequence animations. Read from our JSON format:
/// <code>
/// { "name": "phantom", "imageFolder": "Images/Units/phantom", "pixelsPerUnit": 100,
///   "animations": { "walking": { "loop": true, "frames": [ { "sprite": "phantom_walking_00", "duration": 0.1 } ] } } }
/// </code>
/// "name", "imageFolder", "pixelsPerUnit" and "loop" (true) may be left out; with an image folder a frame's
/// sprite is looked up as folder + "/" + sprite, without one as written.
/// </summary>
public sealed class SkeletonData
{
    private readonly List<SkeletonAnimationData> _animations = new();
    /// <summary>
    /// Keys compare by exact characters, so "walking" and "Walking" are two different animations.
    /// </summary>
    private readonly Dictionary<string, SkeletonAnimationData> _byName = new();

    public SkeletonData(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>As given in the file (informational; the sprites carry their own).</summary>
    public float? PixelsPerUnit { get; init; }

    /// <summary>
    /// A live view of the list: a later Add shows up in it.
    /// </summary>
    public IReadOnlyList<SkeletonAnimationData> Animations => _animations;

    public SkeletonData Add(SkeletonAnimationData animation)
    {
        ArgumentNullException.ThrowIfNull(animation);
        // Tried before the list is touched, so a repeated name throws with both collections
        // unchanged.
        if (!_byName.TryAdd(animation.Name, animation))
            throw new ArgumentException($"skeleton '{Name}': animation '{animation.Name}' is added twice", nameof(animation));
        _animations.Add(animation);
        return this;
    }

    /// <summary>
    /// An unknown name gives null, but a null name throws from the dictionary.
    /// </summary>
    public SkeletonAnimationData? FindAnimation(string name) => _byName.GetValueOrDefault(name);

    /// <summary>Loads skeleton data from a text resource, its sprites from resources; null when there is no such text.</summary>
    public static SkeletonData? Load(string resourcePath)
    {
        var text = Resources.LoadText(resourcePath);
        // The resource path also serves as the document name, both in error messages and as the
        // source of a missing skeleton name.
        return text == null ? null : FromJson(text, Resources.LoadSprite, resourcePath);
    }

    /// <summary>
    /// Reads skeleton data. Every failure (bad JSON, a missing or wrong field, a sprite the lookup does not find)
    /// is one <see cref="JsonDataException"/> naming the document and the place.
    /// </summary>
    public static SkeletonData FromJson(string json, Func<string, Sprite?> spriteLookup, string? document = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(spriteLookup);
        document ??= "skeleton data";
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            throw new JsonDataException(document, ex.Message, ex.Path, ex.LineNumber, ex.BytePositionInLine, ex);
        }
        // The elements read below are only valid until the document is disposed, so strings and
        // numbers are copied out of them inside this block.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Fail(document, "$", "expected an object");
            // An absent or null name falls back to the document's: "Units/phantom.json" gives
            // "phantom".
            string name = OptionalString(root, "name", document, "$") ?? System.IO.Path.GetFileNameWithoutExtension(document);
            string? folder = OptionalString(root, "imageFolder", document, "$");
            float? ppu = null;
            if (root.TryGetProperty("pixelsPerUnit", out var ppuEl))
            {
                if (ppuEl.ValueKind != JsonValueKind.Number || !(ppuEl.GetSingle() > 0)) throw Fail(document, "$.pixelsPerUnit", "expected a number above 0");
                ppu = ppuEl.GetSingle();
            }
            var data = new SkeletonData(name) { PixelsPerUnit = ppu };
            if (!root.TryGetProperty("animations", out var anims) || anims.ValueKind != JsonValueKind.Object)
                throw Fail(document, "$.animations", "expected an object of animations by name");
            // Shared by all animations of this document, so a sprite used in several frames is
            // looked up once per path.
            var sprites = new Dictionary<string, Sprite>();
            foreach (var anim in anims.EnumerateObject())
            {
                string at = $"$.animations.{anim.Name}";
                if (anim.Value.ValueKind != JsonValueKind.Object) throw Fail(document, at, "expected an object");
                // The enumeration yields repeated property names one by one; catching them here
                // reports the place, where Add would throw a plain ArgumentException.
                if (data._byName.ContainsKey(anim.Name)) throw Fail(document, at, "animation named twice");
                bool loop = true;
                if (anim.Value.TryGetProperty("loop", out var loopEl))
                {
                    // An explicit null is refused here, unlike in the optional strings.
                    if (loopEl.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail(document, at + ".loop", "expected true or false");
                    loop = loopEl.GetBoolean();
                }
                // An empty array passes and gives an animation of duration 0, which CurrentSprite
                // skips in favour of a lower track.
                if (!anim.Value.TryGetProperty("frames", out var framesEl) || framesEl.ValueKind != JsonValueKind.Array)
                    throw Fail(document, at + ".frames", "expected an array of frames");
                var frames = new List<SkeletonFrame>();
                int i = 0;
                foreach (var f in framesEl.EnumerateArray())
                {
                    string fat = $"{at}.frames[{i++}]";
                    if (f.ValueKind != JsonValueKind.Object) throw Fail(document, fat, "expected an object");
                    string? spriteName = OptionalString(f, "sprite", document, fat);
                    if (string.IsNullOrEmpty(spriteName)) throw Fail(document, fat + ".sprite", "missing");
                    // A number too large for a float, such as 1e40, reads as infinity and passes
                    // the above-0 test, hence the finite test.
                    if (!f.TryGetProperty("duration", out var durEl) || durEl.ValueKind != JsonValueKind.Number || !(durEl.GetSingle() > 0) || !float.IsFinite(durEl.GetSingle()))
                        throw Fail(document, fat + ".duration", "expected a number of seconds above 0");
                    // Trimming avoids a doubled slash: "Images/phantom/" and "walk_00" give
                    // "Images/phantom/walk_00".
                    string path = string.IsNullOrEmpty(folder) ? spriteName : folder.TrimEnd('/') + "/" + spriteName;
                    if (!sprites.TryGetValue(path, out var sprite))
                    {
                        // A failed lookup throws before the cache is written, so it holds no
                        // nulls.
                        sprite = spriteLookup(path) ?? throw Fail(document, fat + ".sprite", $"no sprite '{path}'");
                        sprites[path] = sprite;
                    }
                    frames.Add(new SkeletonFrame(sprite, durEl.GetSingle()));
                }
                data.Add(new SkeletonAnimationData(anim.Name, frames, loop));
            }
            return data;
        }
    }

    private static string? OptionalString(JsonElement obj, string key, string document, string at)
    {
        // Missing and null count as the same; an empty string is returned as it is.
        if (!obj.TryGetProperty(key, out var el) || el.ValueKind == JsonValueKind.Null) return null;
        if (el.ValueKind != JsonValueKind.String) throw Fail(document, $"{at}.{key}", "expected a string");
        return el.GetString();
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fail" even inside
    /// a ?? expression.
    /// </summary>
    private static JsonDataException Fail(string document, string path, string reason) =>
        new(document, $"{path}: {reason}", path, null, null, null);

    public override string ToString() => $"SkeletonData '{Name}' ({_animations.Count} animations)";
}
