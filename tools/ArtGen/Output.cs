/*
 * Turns drawn bitmaps into PNG files with JSON sidecars below ContentRoot, and keeps a static
 * record of the sprites and textures written. Sprite, Sheet and Texture all go through WritePng,
 * add JSON where there is metadata, and append to All only afterwards, so a write that throws
 * leaves no entry for that picture. ContentRoot is read at each write, so it has to be set before
 * the first one.
 */
using System.Text;
using System.Text.Json;
using SkiaSharp;

namespace Spellstroke.Tools.ArtGen;

/// <summary>One written sprite (or sheet sprite), remembered for the contact sheet and the asset list.</summary>
public sealed record Written(string Group, string Path, SKBitmap Thumb, string Note);

/// <summary>Writes PNGs and JSON sidecars under content/ and remembers what it wrote.</summary>
public static class Output
{
    /// <summary>
    /// Changing this redirects later writes only; Only.Write swaps it for one group and puts it
    /// back. Left empty, paths resolve against the current directory.
    /// </summary>
    public static string ContentRoot { get; set; } = "";
    public static readonly List<Written> All = new();
    public static readonly List<string> SkeletonFiles = new();
    public static readonly List<(string Path, string Note)> DataFiles = new();

    static readonly JsonSerializerOptions JsonOpts = new() { WriteIndented = true };

    /// <summary>
    /// Path.Combine discards the root when the second part is rooted, so rel must not begin with a
    /// slash.
    /// </summary>
    static string Full(string rel) => System.IO.Path.Combine(ContentRoot, rel.Replace('/', System.IO.Path.DirectorySeparatorChar));

    static void EnsureDir(string file)
    {
        var dir = System.IO.Path.GetDirectoryName(file);
        // A bare file name has an empty directory part, which CreateDirectory would reject; a
        // directory that already exists is left as it is.
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
    }

    public static void WritePng(string relNoExt, SKBitmap bmp)
    {
        var file = Full(relNoExt + ".png");
        EnsureDir(file);
        using var img = SKImage.FromBitmap(bmp);
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        using var fs = File.Create(file);
        data.SaveTo(fs);
    }

    public static void WriteJson(string relWithExt, object value)
    {
        var file = Full(relWithExt);
        EnsureDir(file);
        // UTF8Encoding(false) leaves out the byte order mark, so the file starts directly with the
        // JSON.
        File.WriteAllText(file, JsonSerializer.Serialize(value, JsonOpts) + "\n", new UTF8Encoding(false));
    }

    public static void WriteText(string relWithExt, string text)
    {
        var file = Full(relWithExt);
        EnsureDir(file);
        File.WriteAllText(file, text, new UTF8Encoding(false));
    }

    /// <summary>A single-sprite PNG. Path is relative to content/ without extension ("Images/UI/..." ).</summary>
    public static void Sprite(string group, string path, SKBitmap bmp, SpriteMeta? meta = null, string note = "")
    {
        // The record in All holds this same bitmap, not a copy, so the caller must not dispose or
        // redraw it afterwards.
        WritePng(path, bmp);
        if (meta != null) WriteJson(path + ".sprite.json", meta.ToJson());
        All.Add(new Written(group, path, bmp, note));
    }

    /// <summary>A sheet: one PNG plus a list of named rectangles. Preview bitmaps (one per sprite) feed the contact sheet.</summary>
    public static void Sheet(string group, string path, SKBitmap bmp, IReadOnlyList<SheetSprite> sprites,
        IReadOnlyList<SKBitmap>? previews = null, int pixelsPerUnit = 100, string note = "")
    {
        WritePng(path, bmp);
        WriteJson(path + ".sheet.json", new Dictionary<string, object>
        {
            ["pixelsPerUnit"] = pixelsPerUnit,
            ["sprites"] = sprites.Select(s => s.ToJson()).ToList(),
        });
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            SKBitmap thumb;
            // previews runs parallel to sprites and needs at least as many entries, or the index
            // throws once both files are already written.
            if (previews != null) thumb = previews[i];
            else
            {
                thumb = new SKBitmap(s.W, s.H);
                // SKRectI takes right and bottom edges, not sizes: X 200 with W 100 spans 200 to
                // 300. The subset shares pixels with the sheet, so later drawing on bmp would show
                // in the thumb.
                bmp.ExtractSubset(thumb, new SKRectI(s.X, s.Y, s.X + s.W, s.Y + s.H));
            }
            All.Add(new Written(group, path + "#" + s.Name, thumb, note));
        }
    }

    /// <summary>A texture that is not a sprite by itself (index textures, palettes); listed, shown on the sheet.</summary>
    public static void Texture(string group, string path, SKBitmap bmp, SKBitmap? preview = null, string note = "")
    {
        WritePng(path, bmp);
        All.Add(new Written(group, path, preview ?? bmp, note));
    }
}

public sealed record SpriteMeta(int PixelsPerUnit = 100, float PivotX = 0.5f, float PivotY = 0.5f, int[]? Border = null)
{
    public Dictionary<string, object> ToJson()
    {
        var d = new Dictionary<string, object>
        {
            ["pixelsPerUnit"] = PixelsPerUnit,
            ["pivotX"] = PivotX,
            ["pivotY"] = PivotY,
        };
        // The key is left out when Border is null, whereas a sheet sprite writes four zeros.
        if (Border != null) d["border"] = Border;
        return d;
    }
}

public sealed record SheetSprite(string Name, int X, int Y, int W, int H, float PivotX = 0.5f, float PivotY = 0.5f)
{
    public Dictionary<string, object> ToJson() => new()
    {
        ["name"] = Name,
        ["x"] = X,
        ["y"] = Y,
        ["w"] = W,
        ["h"] = H,
        ["pivotX"] = PivotX,
        ["pivotY"] = PivotY,
        ["border"] = new[] { 0, 0, 0, 0 },
    };
}
