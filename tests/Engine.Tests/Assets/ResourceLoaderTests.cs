/*
 * Checks how the resource loader turns extensionless paths under a content root into texts,
 * textures, sprites and audio clips. A test writes files into the temporary folder, asks the
 * loader for a path, then compares the result and the captured error lines. Results are cached by
 * path, so the order of writing, loading and unloading matters: a file rewritten after its first
 * load stays unseen until it is unloaded. Missing resources are silent, while refused paths and
 * broken files are logged.
 */
using System.Numerics;
using Spellstroke.Engine.Assets;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;

namespace Spellstroke.Engine.Tests.Assets;

public sealed class ResourceLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a test starts with an empty
    /// folder, an empty loader cache and no captured log lines.
    /// </summary>
    private readonly ContentFolder _content = new();
    /// <summary>
    /// The sink is not handed to the loader; creating it is enough to receive what the loader logs,
    /// so it has to exist before the first load.
    /// </summary>
    private readonly MemoryLogSink _log = new();

    private ResourceLoader Loader => _content.Loader;

    public void Dispose()
    {
        _log.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// Covers a bare parent step, a parent step in the middle that would still end inside the root,
    /// a rooted path, a drive path, a network share, backslash separators and a drive-relative
    /// path.
    /// </summary>
    public static TheoryData<string> RefusedPaths => new() { "..", "a/../b", "/etc/passwd", "C:\\x", "\\\\server\\x", "Images\\..\\..\\x", "c:x" };

    /// <summary>
    /// One delegate for each loader call that takes a path, so the refusal test can run them in a
    /// loop. Unload returns nothing, hence the null. A new path-taking call should be added here to
    /// be covered by that test.
    /// </summary>
    public static readonly Func<ResourceLoader, string, object?>[] Loads =
    [
        (l, p) => l.LoadText(p),
        (l, p) => l.LoadTexture(p),
        (l, p) => l.LoadSprite(p),
        (l, p) => l.LoadAllSprites(p),
        (l, p) => l.LoadAudioClip(p),
        (l, p) => { l.Unload(p); return null; },
    ];

    [Theory]
    [MemberData(nameof(RefusedPaths))]
    public void A_path_leaving_the_content_root_is_refused_by_every_call_with_an_error_naming_it(string path)
    {
        _content.Write("secret.txt", "x");
        foreach (var load in Loads)
        {
            // The refusal is an exception as well as a log line, unlike a missing file, which
            // gives null or an empty list.
            var ex = Assert.Throws<ArgumentException>(() => load(Loader, path));
            Assert.Contains($"\"{path}\"", ex.Message);
        }
        // Six calls must leave six matching lines, one per call, so a refusal is logged again even
        // when the same path was refused just before.
        Assert.Equal(Loads.Length, _log.Errors.Count(e => e.Contains($"\"{path}\"")));
    }

    [Fact]
    public void Missing_resources_are_null_or_empty_and_log_nothing()
    {
        // Makes the folder Images/Foo exist without a "bar" in it. The sprite lookups below then
        // cover both a folder that has no such sprite and a folder that does not exist.
        _content.Write("Images/Foo/other.png", TestFiles.SolidPng(2, 2, 0xFF0000FF));

        Assert.Null(Loader.LoadText("Data/Nothing"));
        Assert.Null(Loader.LoadTexture("Images/Foo/bar"));
        Assert.Null(Loader.LoadSprite("Images/Foo/bar"));
        Assert.Null(Loader.LoadSprite("Images/Nowhere/bar"));
        Assert.Empty(Loader.LoadAllSprites("Images/Nowhere"));
        Assert.Null(Loader.LoadAudioClip("Sound/none"));
        // An empty path counts as a missing resource, not as a refused one.
        Assert.Null(Loader.LoadText(""));
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData(new[] { "x.json", "x.txt", "x.bytes", "x" }, "x.json")]
    [InlineData(new[] { "x.txt", "x.bytes", "x" }, "x.txt")]
    [InlineData(new[] { "x.bytes", "x" }, "x.bytes")]
    [InlineData(new[] { "x" }, "x")]
    public void Text_is_found_by_extension_in_order_json_txt_bytes_then_the_exact_name(string[] files, string expected)
    {
        // Each file holds its own name as text, so the text that comes back tells which candidate
        // was chosen.
        foreach (var f in files) _content.Write("Data/" + f, f);

        Assert.Equal(expected, Loader.LoadText("Data/x"));
        // Backslashes and a "." segment are normalised, so this spelling reaches the same file.
        Assert.Equal(expected, Loader.LoadText("Data\\.\\x"));
    }

    [Fact]
    public void A_single_png_is_one_centred_sprite_named_after_the_file()
    {
        // 4 x 2: top row red, bottom row blue, with one green pixel at the bottom right.
        _content.Write("Images/Foo/bar.png", TestFiles.Png(4, 2, (x, y) => y == 0 ? 0xFF0000FFu : x == 3 ? 0x00FF00FFu : 0x0000FF80u));

        var sprite = Loader.LoadSprite("Images/Foo/bar")!;

        Assert.Equal("bar", sprite.Name);
        Assert.Equal(new Rect(0, 0, 4, 2), sprite.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal(100f, sprite.PixelsPerUnit);
        // Size in units is pixels divided by pixels per unit: 4 / 100 = 0.04 and 2 / 100 = 0.02.
        Assert.Equal(new Vector2(0.04f, 0.02f), sprite.BoundsSize);
        Assert.Equal(Vector4.Zero, sprite.Border);

        var texture = sprite.Texture;
        // The sprite and the direct texture load share one cached texture, so the pixels are not
        // held twice.
        Assert.Same(texture, Loader.LoadTexture("Images/Foo/bar"));
        Assert.Equal((4, 2), (texture.Width, texture.Height));
        // Pixel (0, 0) is the top left and y grows downwards: the red row written as y = 0 is read
        // back at y = 0.
        Assert.Equal(Color.Red, texture.GetPixel(0, 0));
        Assert.Equal(Color.Green, texture.GetPixel(3, 1));
        // The half-transparent blue is compared in packed form to show that alpha 0x80 comes
        // through unchanged and the colour is not multiplied by it.
        Assert.Equal(0x0000FF80u, texture.GetPixel(0, 1).ToRgba32());
        Assert.Same(sprite, Loader.LoadSprite("Images/Foo/bar"));
    }

    [Fact]
    public void A_sprite_sidecar_overrides_pivot_pixels_per_unit_and_border()
    {
        _content.Write("Images/UI/panel.png", TestFiles.SolidPng(20, 10, 0xFFFFFFFF));
        // pivotX is left out on purpose: a key that is absent keeps its default, so the pivot
        // becomes (0.5, 0).
        _content.Write("Images/UI/panel.sprite.json", """{ "pixelsPerUnit": 10, "pivotY": 0, "border": [1, 2, 3, 4] }""");

        var sprite = Loader.LoadSprite("Images/UI/panel")!;

        Assert.Equal(new Vector2(0.5f, 0f), sprite.Pivot);
        Assert.Equal(10f, sprite.PixelsPerUnit);
        Assert.Equal(new Vector4(1, 2, 3, 4), sprite.Border);
        Assert.Equal(new Vector2(2f, 1f), sprite.BoundsSize);
        // Bounds are in units relative to the pivot. The width is 20 / 10 = 2 and the pivot is
        // halfway, so x starts at -1; the pivot's y is 0, so y starts at 0.
        Assert.Equal(new Rect(-1f, 0f, 2f, 1f), sprite.Bounds);
    }

    [Fact]
    public void Sheet_sprites_are_found_by_name_in_their_folder_and_share_the_sheet_texture()
    {
        _content.Write("Images/Units/sheet.png", TestFiles.Png(8, 4, (x, _) => x < 4 ? 0xFF0000FFu : 0x0000FFFFu));
        // The comma after the last entry is deliberate: the sheet reader has to accept it. walk_0
        // gives no pivot or border, while walk_1 sets its own.
        _content.Write("Images/Units/sheet.sheet.json", """
            { "pixelsPerUnit": 4,
              "sprites": [
                { "name": "walk_0", "x": 0, "y": 0, "w": 4, "h": 4 },
                { "name": "walk_1", "x": 4, "y": 0, "w": 4, "h": 2, "pivotX": 0.25, "pivotY": 0, "border": [1, 0, 1, 0] },
              ] }
            """);

        // No file is called walk_0, so the loader has to look through the sheets of the folder to
        // find the name.
        var first = Loader.LoadSprite("Images/Units/walk_0")!;
        var second = Loader.LoadSprite("Images/Units/walk_1")!;

        Assert.Same(first.Texture, second.Texture);
        Assert.Same(first.Texture, Loader.LoadTexture("Images/Units/sheet"));
        Assert.Equal(new Rect(4, 0, 4, 2), second.Rect);
        Assert.Equal(new Vector2(0.25f, 0f), second.Pivot);
        Assert.Equal(new Vector4(1, 0, 1, 0), second.Border);
        // The scale is set once for the sheet and applies to its sprites: 4 / 4 = 1 unit wide and
        // 2 / 4 = 0.5 high.
        Assert.Equal(4f, second.PixelsPerUnit);
        Assert.Equal(new Vector2(1f, 0.5f), second.BoundsSize);
        // Column 4 is the first blue one, so this fails if the rectangle is shifted to the left.
        Assert.Equal(Color.Blue, second.Texture.GetPixel((int)second.Rect.X, (int)second.Rect.Y));
        // The sheet file itself stands for its first sprite.
        Assert.Same(first, Loader.LoadSprite("Images/Units/sheet"));
        Assert.Null(Loader.LoadSprite("Images/Units/walk_2"));
    }

    [Fact]
    public void All_sprites_of_a_folder_come_from_every_png_and_sheet_there_ordered_by_name()
    {
        _content.Write("Images/Mob/b_1.png", TestFiles.SolidPng(1, 1, 0xFFFFFFFF));
        _content.Write("Images/Mob/B_2.png", TestFiles.SolidPng(1, 1, 0xFFFFFFFF));
        _content.Write("Images/Mob/atlas.png", TestFiles.SolidPng(4, 4, 0xFFFFFFFF));
        _content.Write("Images/Mob/atlas.sheet.json", """
            { "sprites": [ { "name": "b_10", "x": 0, "y": 0, "w": 2, "h": 2 }, { "name": "a_1", "x": 2, "y": 2, "w": 2, "h": 2 } ] }
            """);
        // Neither the text file nor the image in the subfolder may show up: the listing takes
        // images and sheets of the named folder and does not descend.
        _content.Write("Images/Mob/notes.txt", "not an image");
        _content.Write("Images/Mob/Deeper/z.png", TestFiles.SolidPng(1, 1, 0xFFFFFFFF));

        var names = Loader.LoadAllSprites("Images/Mob").Select(s => s.Name).ToArray();

        // The order is by character code, so capital "B" comes before "a", and "b_1" before "b_10"
        // because it is a prefix of it. The atlas image gives its two rectangles and no sprite
        // called "atlas".
        Assert.Equal(["B_2", "a_1", "b_1", "b_10"], names);
        Assert.Equal(names, Loader.LoadAllSprites("Images/Mob/").Select(s => s.Name));
        // Index 1 is a_1 in the order above; a single load and a folder load return the same
        // object.
        Assert.Same(Loader.LoadSprite("Images/Mob/a_1"), Loader.LoadAllSprites("Images/Mob")[1]);
    }

    [Fact]
    public void All_sprites_of_a_sheet_path_are_the_sheet_rectangles()
    {
        _content.Write("Images/Unit/alpha.png", TestFiles.SolidPng(4, 2, 0xFFFFFFFF));
        // The entries are listed in reverse, so the expected order below can come only from
        // sorting by name.
        _content.Write("Images/Unit/alpha.sheet.json", """
            { "sprites": [ { "name": "u_walk_1", "x": 2, "y": 0, "w": 2, "h": 2 }, { "name": "u_walk_0", "x": 0, "y": 0, "w": 2, "h": 2 } ] }
            """);
        _content.Write("Images/Unit/index.png", TestFiles.SolidPng(4, 2, 0x000000FF));

        Assert.Equal(["u_walk_0", "u_walk_1"], Loader.LoadAllSprites("Images/Unit/alpha").Select(s => s.Name));
        // The folder listing mixes the plain image with the sheet's sprites, whereas the sheet
        // path above leaves "index" out.
        Assert.Equal(["index", "u_walk_0", "u_walk_1"], Loader.LoadAllSprites("Images/Unit").Select(s => s.Name));
    }

    [Fact]
    public void Bad_sheet_entries_are_left_out_each_with_one_error_naming_the_sheet_and_the_entry()
    {
        _content.Write("Images/S/s.png", TestFiles.SolidPng(4, 4, 0xFFFFFFFF));
        // Entries are numbered from 0 in the errors. #1 reaches 3 + 2 = 5 on a 4 pixel image, #2
        // has no name, #3 repeats "ok" and #4 has zero width.
        _content.Write("Images/S/s.sheet.json", """
            { "sprites": [
                { "name": "ok", "x": 0, "y": 0, "w": 2, "h": 2 },
                { "name": "outside", "x": 3, "y": 3, "w": 2, "h": 2 },
                { "x": 0, "y": 0, "w": 1, "h": 1 },
                { "name": "ok", "x": 2, "y": 2, "w": 2, "h": 2 },
                { "name": "flat", "x": 0, "y": 0, "w": 0, "h": 2 }
            ] }
            """);

        var all = Loader.LoadAllSprites("Images/S");

        Assert.Equal("ok", Assert.Single(all).Name);
        // With a duplicate name the first entry wins, so the rectangle starts at (0, 0) and not at
        // (2, 2).
        Assert.Equal(new Rect(0, 0, 2, 2), all[0].Rect);
        var errors = _log.Errors.ToArray();
        Assert.Equal(4, errors.Length);
        Assert.All(errors, e => Assert.Contains("\"Images/S/s.sheet.json\"", e));
        Assert.Contains(errors, e => e.Contains("#1 \"outside\""));
        Assert.Contains(errors, e => e.Contains("#2") && e.Contains("no name"));
        Assert.Contains(errors, e => e.Contains("#3 \"ok\""));
        Assert.Contains(errors, e => e.Contains("#4 \"flat\""));
    }

    [Theory]
    [InlineData("Images/Bad/broken.png", "not a png at all", "Images/Bad/broken.png")]
    [InlineData("Images/Bad/broken.sheet.json", "{ \"sprites\": [ { \"name\": 5 ", "Images/Bad/broken.sheet.json")]
    public void A_file_that_cannot_be_decoded_gives_no_sprite_and_one_error_naming_it(string file, string text, string named)
    {
        // A good image is written first. The first case overwrites it with text; the second leaves
        // it intact and adds a broken sheet, showing that a valid image does not fall back to a
        // plain sprite when its sheet cannot be read.
        _content.Write("Images/Bad/broken.png", TestFiles.SolidPng(2, 2, 0xFFFFFFFF));
        _content.Write(file, text);

        Assert.Null(Loader.LoadSprite("Images/Bad/broken"));
        // The second load must not log again: the failure is remembered, so one error stands for
        // both calls.
        Assert.Null(Loader.LoadSprite("Images/Bad/broken"));

        Assert.Contains($"\"{named}\"", Assert.Single(_log.Errors));
    }

    [Fact]
    public void An_image_knows_its_size_at_load_and_decodes_at_its_first_pixel_read()
    {
        _content.Write("Images/p.png", TestFiles.Png(3, 2, (x, y) => x == 2 && y == 1 ? 0x11223344u : 0xFF0000FFu));

        var texture = Loader.LoadTexture("Images/p")!;
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal(new Rect(0, 0, 3, 2), Loader.LoadSprite("Images/p")!.Rect);
        // Neither the size nor making a sprite may trigger decoding, so this check must stay ahead
        // of the first GetPixel.
        Assert.False(texture.IsDecoded);

        Assert.Equal(Color.FromBytes(0x11, 0x22, 0x33, 0x44), texture.GetPixel(2, 1));
        Assert.Equal(Color.FromBytes(0xFF, 0, 0, 0xFF), texture.GetPixel(0, 0));
        Assert.True(texture.IsDecoded);
        // Pixels hands out one array on repeated reads, so decoding happens once.
        Assert.Same(texture.Pixels, texture.Pixels);
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// The 33 bytes are 8 of signature plus a 25 byte header chunk (length 4, type 4, data 13,
    /// checksum 4). The data chunk's length and type take 8 more, so byte 41 is the first
    /// compressed one: "cut short" keeps 3 of them, and "not zlib" replaces everything from there
    /// on.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> SpoiledPixels => new()
    {
        // signature and header chunk kept (33 bytes), the pixel data cut short
        { "cut short", png => png[..44] },
        { "not zlib", png => [.. png[..41], .. Enumerable.Repeat((byte)0xAB, png.Length - 41)] },
    };

    [Theory]
    [MemberData(nameof(SpoiledPixels))]
    public void An_image_whose_header_reads_but_pixels_do_not_is_drawn_transparent_with_one_error_naming_it(string _, Func<byte[], byte[]> spoil)
    {
        _content.Write("Images/Bad/torn.png", spoil(TestFiles.SolidPng(4, 4, 0xFFFFFFFF)));

        var sprite = Loader.LoadSprite("Images/Bad/torn")!;
        Assert.Equal(new Rect(0, 0, 4, 4), sprite.Rect);
        // The damage is not noticed yet, because the load read the header alone.
        Assert.Empty(_log.Lines);

        Assert.All(sprite.Texture.Pixels, b => Assert.Equal(0, b));
        // The buffer keeps its full size, 4 x 4 pixels of 4 bytes = 64, so code that indexes into
        // it still works after a failed decode.
        Assert.Equal(new byte[4 * 4 * 4], sprite.Texture.Pixels);
        Assert.Contains("\"Images/Bad/torn.png\"", Assert.Single(_log.Errors));
    }

    [Fact]
    public void Unload_reads_the_files_again_and_unload_all_forgets_everything()
    {
        _content.Write("Data/t.txt", "one");
        _content.Write("Images/p.png", TestFiles.SolidPng(1, 1, 0xFF0000FF));
        var sprite = Loader.LoadSprite("Images/p")!;
        Assert.Equal("one", Loader.LoadText("Data/t"));

        _content.Write("Data/t.txt", "two");
        _content.Write("Images/p.png", TestFiles.SolidPng(2, 1, 0x00FF00FF));
        // The changed files are not noticed: both the text and the sprite still come from the
        // cache.
        Assert.Equal("one", Loader.LoadText("Data/t"));
        Assert.Same(sprite, Loader.LoadSprite("Images/p"));

        // Unloading by sprite path also drops its texture, as the new width of 2 shows, but leaves
        // other paths cached.
        Loader.Unload("Images/p");
        var reloaded = Loader.LoadSprite("Images/p")!;
        Assert.NotSame(sprite, reloaded);
        Assert.Equal(2, reloaded.Texture.Width);
        Assert.Equal("one", Loader.LoadText("Data/t"));

        Loader.UnloadAll();
        Assert.Equal("two", Loader.LoadText("Data/t"));
    }

    /// <summary>
    /// 8-bit samples are unsigned around 0x80 and scaled by 256: 0xFF gives 0x7F * 256 = 0x7F00.
    /// 24-bit samples lose their lowest byte, so AA 34 12 becomes 0x1234. Floats are scaled by
    /// 32767, so -1 gives -32767 and not short.MinValue, and 2 is clamped to the maximum.
    /// </summary>
    public static TheoryData<int, int, byte[], short[]> SoundFormats => new()
    {
        // format, bits, data, expected 16-bit samples (stereo: left, right, left, right)
        { 1, 16, [0x00, 0x80, 0xFF, 0x7F, 0x00, 0x00, 0x34, 0x12], [short.MinValue, short.MaxValue, 0, 0x1234] },
        { 1, 8, [0x00, 0xFF, 0x80, 0x81], [short.MinValue, 0x7F00, 0, 0x0100] },
        { 1, 24, [0x00, 0x00, 0x80, 0xFF, 0xFF, 0x7F, 0x00, 0x00, 0x00, 0xAA, 0x34, 0x12], [short.MinValue, short.MaxValue, 0, 0x1234] },
        { 3, 32, [.. BitConverter.GetBytes(-1f), .. BitConverter.GetBytes(1f), .. BitConverter.GetBytes(0f), .. BitConverter.GetBytes(2f)], [-short.MaxValue, short.MaxValue, 0, short.MaxValue] },
    };

    [Theory]
    [MemberData(nameof(SoundFormats))]
    public void Wav_files_decode_to_interleaved_16_bit_samples(int format, int bits, byte[] data, short[] expected)
    {
        // The extra chunk sits before the format chunk and has an odd size, so the reader must
        // skip unknown chunks and their pad byte to find the rest.
        _content.Write("Sound/FX/hit.wav", TestFiles.Wav(format, channels: 2, sampleRate: 8000, bits, data, extraChunk: true));

        var clip = Loader.LoadAudioClip("Sound/FX/hit")!;

        Assert.Equal("hit", clip.Name);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(8000, clip.SampleRate);
        Assert.Equal(bits, clip.BitsPerSample);
        Assert.Equal(expected, clip.Samples);
        // Four samples over two channels make 2 frames, which last 2 / 8000 of a second.
        Assert.Equal(2, clip.SampleFrames);
        Assert.Equal(2f / 8000f, clip.Length);
        Assert.Same(clip, Loader.LoadAudioClip("Sound/FX/hit"));
    }

    /// <summary>
    /// The first case is too short to hold a header; the second is a valid 12 byte header with no
    /// chunks after it.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, "not a RIFF/WAVE file")]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 4, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' }, "no format chunk")]
    public void A_broken_wav_gives_no_clip_and_one_error_naming_the_file(byte[] bytes, string reason)
    {
        _content.Write("Sound/bad.wav", bytes);

        Assert.Null(Loader.LoadAudioClip("Sound/bad"));

        var error = Assert.Single(_log.Errors);
        Assert.Contains("\"Sound/bad.wav\"", error);
        Assert.Contains(reason, error);
    }
}
