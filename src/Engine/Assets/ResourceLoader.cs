using System.Numerics;
using Spellstroke.Engine.Audio;
using Spellstroke.Engine.Json;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using StbImageSharp;

namespace Spellstroke.Engine.Assets;

/// <summary>
/// Loads content files by resource path (no extension, '/'-separated) under one content root and keeps
/// what it loaded until unloaded. A missing resource is null and logs nothing; a file that is there but
/// cannot be decoded logs one error naming it and is null too; a path leaving the root is refused.
/// Sprites: a PNG is one sprite named after the file (pivot at the centre, 100 pixels per unit, settings
/// from an optional "name.sprite.json"), or, with a "name.sheet.json" beside it, the sheet's named rectangles.
/// </summary>
public sealed class ResourceLoader
{
    private static readonly string[] TextExtensions = [".json", ".txt", ".bytes", ""];
    private static readonly string[] ImageExtensions = [".png", ""];
    private static readonly string[] SoundExtensions = [".wav", ""];
    private const string SheetSuffix = ".sheet.json";
    private const string SpriteSuffix = ".sprite.json";

    private readonly object _gate = new();
    private readonly Dictionary<string, string> _texts = new();
    private readonly Dictionary<string, Texture> _textures = new();
    private readonly Dictionary<string, AudioClip> _clips = new();
    private readonly Dictionary<string, Sprite> _sprites = new();
    // Every sprite of one PNG, by the PNG's key.
    private readonly Dictionary<string, Sprite[]> _spriteSets = new();
    // Sheet sidecars by PNG key; null when the PNG has none.
    private readonly Dictionary<string, SheetDocument?> _sheets = new();
    // PNG keys of a folder, ordinal order.
    private readonly Dictionary<string, string[]> _folderImages = new();
    private readonly Dictionary<string, Sprite[]> _folderSprites = new();
    // Files that failed to read or decode, so each is reported once.
    private readonly HashSet<string> _unreadable = new(StringComparer.Ordinal);

    public ResourceLoader(string contentRoot)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
        ContentRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot));
    }

    /// <summary>The folder that resource paths are relative to (absolute).</summary>
    public string ContentRoot { get; }

    /// <summary>Text of "path.json", "path.txt", "path.bytes" or "path", the first that exists.</summary>
    public string? LoadText(string path)
    {
        var key = ResourcePath.Normalize(path);
        lock (_gate)
        {
            if (_texts.TryGetValue(key, out var cached)) return cached;
            var file = FindFile(key, TextExtensions);
            if (file is null || _unreadable.Contains(file)) return null;
            try
            {
                var text = File.ReadAllText(file);
                _texts[key] = text;
                return text;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Unreadable(file, $"cannot read \"{Relative(file)}\": {ex.Message}");
                return null;
            }
        }
    }

    /// <summary>The decoded image "path.png" (or "path" itself).</summary>
    public Texture? LoadTexture(string path)
    {
        var key = ResourcePath.Normalize(path);
        lock (_gate) return TextureOf(key);
    }

    /// <summary>
    /// "Folder/name": the sprite of "Folder/name.png" (for a sheet, its rectangle called name, else its first),
    /// else the rectangle called name in a sheet of "Folder/" (sheets in file-name order).
    /// </summary>
    public Sprite? LoadSprite(string path)
    {
        var key = ResourcePath.Normalize(path);
        if (key.Length == 0) return null;
        lock (_gate)
        {
            if (_sprites.TryGetValue(key, out var cached)) return cached;
            var found = FindSprite(key);
            if (found is not null) _sprites[key] = found;
            return found;
        }
    }

    /// <summary>
    /// Every sprite of every PNG and sheet directly in the folder (not below it), and every sprite of the PNG
    /// or sheet at that path itself ("Images/Unit/alpha" for "alpha.png"), ordered by name (ordinal).
    /// </summary>
    public Sprite[] LoadAllSprites(string folder)
    {
        var key = ResourcePath.Normalize(folder);
        lock (_gate)
        {
            if (!_folderSprites.TryGetValue(key, out var all))
            {
                // The path may name a folder of images, a sheet (all its rectangles), or both.
                var images = FolderImages(key);
                if (key.Length > 0 && File.Exists(FullPath(key + ".png"))) images = [key, .. images];
                all = images
                    .SelectMany(png => SpritesOf(png) ?? [])
                    .OrderBy(s => s.Name, StringComparer.Ordinal)
                    .ToArray();
                if (all.Length > 0) _folderSprites[key] = all;
            }
            return (Sprite[])all.Clone();
        }
    }

    /// <summary>The sound "path.wav" (or "path" itself), decoded to 16-bit samples.</summary>
    public AudioClip? LoadAudioClip(string path)
    {
        var key = ResourcePath.Normalize(path);
        lock (_gate)
        {
            if (_clips.TryGetValue(key, out var cached)) return cached;
            var file = FindFile(key, SoundExtensions);
            if (file is null || _unreadable.Contains(file)) return null;
            try
            {
                var clip = WavDecoder.Decode(ResourcePath.Name(key), File.ReadAllBytes(file));
                _clips[key] = clip;
                return clip;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Unreadable(file, $"cannot read the sound \"{Relative(file)}\": {ex.Message}");
                return null;
            }
        }
    }

    /// <summary>Forgets what was loaded under this path (and the sprites cut from a texture there); the next load reads the files again.</summary>
    public void Unload(string path)
    {
        var key = ResourcePath.Normalize(path);
        lock (_gate)
        {
            _texts.Remove(key);
            _clips.Remove(key);
            _sprites.Remove(key);
            _sheets.Remove(key);
            _folderImages.Remove(key);
            _folderSprites.Remove(key);
            var under = FullPath(key);
            _unreadable.RemoveWhere(f => f.StartsWith(under, StringComparison.Ordinal));
            _textures.Remove(key, out var texture);
            if (_spriteSets.Remove(key, out var set) && set.Length > 0) texture ??= set[0].Texture;
            if (texture is not null)
            {
                foreach (var (k, s) in _sprites.ToArray())
                    if (s.Texture == texture) _sprites.Remove(k);
                _folderSprites.Remove(ResourcePath.Parent(key));
            }
        }
    }

    public void UnloadAll()
    {
        lock (_gate)
        {
            _texts.Clear();
            _textures.Clear();
            _clips.Clear();
            _sprites.Clear();
            _spriteSets.Clear();
            _sheets.Clear();
            _folderImages.Clear();
            _folderSprites.Clear();
            _unreadable.Clear();
        }
    }

    private Sprite? FindSprite(string key)
    {
        var png = key.EndsWith(".png", StringComparison.Ordinal) && File.Exists(FullPath(key)) ? key[..^4] : key;
        var name = ResourcePath.Name(png);
        if (File.Exists(FullPath(png + ".png")))
        {
            var set = SpritesOf(png);
            if (set is null || set.Length == 0) return null;
            return Array.Find(set, s => s.Name == name) ?? set[0];
        }

        foreach (var image in FolderImages(ResourcePath.Parent(key)))
        {
            if (SheetOf(image) is not { } sheet || sheet.sprites?.Exists(e => e?.name == name) != true) continue;
            if (SpritesOf(image) is { } set && Array.Find(set, s => s.Name == name) is { } sprite) return sprite;
        }
        return null;
    }

    private Texture? TextureOf(string key)
    {
        if (_textures.TryGetValue(key, out var cached)) return cached;
        var file = FindFile(key, ImageExtensions);
        if (file is null || _unreadable.Contains(file)) return null;
        try
        {
            var bytes = File.ReadAllBytes(file);
            var name = ResourcePath.Name(key);
            if (name.EndsWith(".png", StringComparison.Ordinal)) name = name[..^4];
            Texture texture;
            // the size comes from the header; the pixels are decoded when first read (most images of a
            // screen are not drawn in its first frame)
            if (HeaderSize(bytes) is { } size)
                texture = Texture.Deferred(name, size.Width, size.Height, () => DecodeLater(file, bytes, size.Width, size.Height));
            else
            {
                var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
                texture = new Texture(name, image.Width, image.Height, image.Data);
            }
            _textures[key] = texture;
            return texture;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Unreadable(file, $"cannot decode the image \"{Relative(file)}\": {ex.Message}");
            return null;
        }
    }

    private static (int Width, int Height)? HeaderSize(byte[] bytes)
    {
        using var stream = new MemoryStream(bytes, writable: false);
        return ImageInfo.FromStream(stream) is { Width: > 0, Height: > 0 } info ? (info.Width, info.Height) : null;
    }

    // a file whose header reads but whose pixels do not is reported once and drawn transparent
    private byte[] DecodeLater(string file, byte[] bytes, int width, int height)
    {
        string problem;
        try
        {
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (image.Width == width && image.Height == height) return image.Data;
            problem = $"its pixels are {image.Width}x{image.Height}, its header says {width}x{height}";
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            problem = ex.Message;
        }
        lock (_gate) Unreadable(file, $"cannot decode the image \"{Relative(file)}\": {problem}");
        return new byte[width * height * 4];
    }

    /// <summary>All sprites cut from the PNG at this key (without ".png"); null when there is no such image.</summary>
    private Sprite[]? SpritesOf(string png)
    {
        if (_spriteSets.TryGetValue(png, out var cached)) return cached;
        var texture = TextureOf(png);
        if (texture is null) return null;
        var sheet = SheetOf(png);
        Sprite[] set = sheet is null ? [SingleSprite(png, texture)] : SheetSprites(png, texture, sheet);
        _spriteSets[png] = set;
        return set;
    }

    private SheetDocument? SheetOf(string png)
    {
        if (_sheets.TryGetValue(png, out var cached)) return cached;
        var file = FullPath(png + SheetSuffix);
        SheetDocument? sheet = null;
        if (File.Exists(file))
            sheet = ReadSidecar<SheetDocument>(file) ?? new SheetDocument();
        _sheets[png] = sheet;
        return sheet;
    }

    private Sprite SingleSprite(string png, Texture texture)
    {
        var settings = new SpriteSidecar();
        var file = FullPath(png + SpriteSuffix);
        if (File.Exists(file)) settings = ReadSidecar<SpriteSidecar>(file) ?? settings;

        var where = $"Resources: \"{Relative(file)}\"";
        float ppu = settings.pixelsPerUnit;
        if (!(ppu > 0) || !float.IsFinite(ppu))
        {
            Log.Error($"{where}: pixelsPerUnit {ppu} must be above 0; using {Sprite.DefaultPixelsPerUnit}");
            ppu = Sprite.DefaultPixelsPerUnit;
        }
        var border = Border(settings.border, where) ?? Vector4.Zero;
        return new Sprite(texture.Name, texture, new Rect(0, 0, texture.Width, texture.Height),
            new Vector2(settings.pivotX, settings.pivotY), ppu, border);
    }

    private Sprite[] SheetSprites(string png, Texture texture, SheetDocument sheet)
    {
        var file = Relative(FullPath(png + SheetSuffix));
        float ppu = sheet.pixelsPerUnit;
        if (!(ppu > 0) || !float.IsFinite(ppu))
        {
            Log.Error($"Resources: sheet \"{file}\": pixelsPerUnit {ppu} must be above 0; using {Sprite.DefaultPixelsPerUnit}");
            ppu = Sprite.DefaultPixelsPerUnit;
        }

        var result = new List<Sprite>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        var entries = sheet.sprites ?? [];
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var where = $"Resources: sheet \"{file}\" sprite #{i}" + (e?.name is { Length: > 0 } n ? $" \"{n}\"" : "");
            string? problem = e switch
            {
                null => "is null",
                { name: null or "" } => "has no name",
                _ when !(e.w > 0 && e.h > 0) => $"has an empty size {e.w}x{e.h}",
                _ when !(e.x >= 0 && e.y >= 0 && e.x + e.w <= texture.Width && e.y + e.h <= texture.Height) =>
                    $"rectangle at ({e.x}, {e.y}) size {e.w}x{e.h} is outside the {texture.Width}x{texture.Height} image",
                _ when !names.Add(e.name!) => "repeats a name listed before it",
                _ => null,
            };
            if (problem is not null)
            {
                Log.Error($"{where} {problem}; left out");
                continue;
            }
            var border = Border(e!.border, where) ?? Vector4.Zero;
            result.Add(new Sprite(e.name!, texture, new Rect(e.x, e.y, e.w, e.h), new Vector2(e.pivotX, e.pivotY), ppu, border));
        }
        return result.ToArray();
    }

    private static Vector4? Border(float[]? border, string where)
    {
        if (border is null) return null;
        if (border.Length != 4 || border.Any(b => !(b >= 0)))
        {
            Log.Error($"{where}: border must be four numbers of 0 or more (left, bottom, right, top); ignored");
            return null;
        }
        return new Vector4(border[0], border[1], border[2], border[3]);
    }

    private T? ReadSidecar<T>(string file) where T : class
    {
        try
        {
            return JsonSetup.Read<T>(File.ReadAllText(file), Relative(file));
        }
        catch (JsonDataException ex)
        {
            Log.Error($"Resources: cannot read \"{ex.Document}\": {ex.Reason}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Resources: cannot read \"{Relative(file)}\": {ex.Message}");
        }
        return null;
    }

    private void Unreadable(string file, string message)
    {
        _unreadable.Add(file);
        Log.Error("Resources: " + message);
    }

    private string[] FolderImages(string folder)
    {
        if (_folderImages.TryGetValue(folder, out var cached)) return cached;
        var dir = FullPath(folder);
        if (!Directory.Exists(dir)) return [];
        var images = Directory.EnumerateFiles(dir, "*.png", SearchOption.TopDirectoryOnly)
            .Select(Path.GetFileName)
            .Where(f => f!.EndsWith(".png", StringComparison.Ordinal))
            .Select(f => ResourcePath.Join(folder, f![..^4]))
            .Order(StringComparer.Ordinal)
            .ToArray();
        _folderImages[folder] = images;
        return images;
    }

    private string? FindFile(string key, string[] extensions)
    {
        if (key.Length == 0) return null;
        foreach (var ext in extensions)
        {
            var file = FullPath(key + ext);
            if (File.Exists(file)) return file;
        }
        return null;
    }

    private string FullPath(string key)
    {
        var full = Path.GetFullPath(Path.Combine(ContentRoot, key.Replace('/', Path.DirectorySeparatorChar)));
        if (full != ContentRoot && !full.StartsWith(ContentRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw ResourcePath.Refuse(key);
        return full;
    }

    private string Relative(string file) => Path.GetRelativePath(ContentRoot, file).Replace(Path.DirectorySeparatorChar, '/');
}
