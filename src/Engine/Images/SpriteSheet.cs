/*
 * Builds, looks up and writes back a set of named sprites that share one texture. Load reads the
 * description file and passes its text to Parse, with a loader that finds the image relative to
 * that file. Parse checks the header, loads the image once, builds each sprite over that texture
 * and finishes in the constructor, which enforces the shared texture and unique names. Argument
 * errors raised on the way are turned into AssetFormatException naming the source. ToJson goes the
 * other way and leaves out members whose absence Parse reads as zero.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine.UI;

namespace Engine;

/// <summary>
/// One image holding many sprites, described by a small JSON file ("Name.sheet.json") next to it:
/// <code>{ "image": "Name.png", "pixelsPerUnit": 100, "sprites": [ { "name": "a", "rect": [x, y, w, h],
/// "pivot": [0.5, 0.5], "border": [l, b, r, t], "padding": [l, b, r, t] } ] }</code>
/// Rectangles are in pixels with the origin at the image's bottom-left corner, as sprites keep them.
/// Scene files reference one sprite as <c>{ "asset": "Folder/Name#a" }</c>.
/// </summary>
public sealed class SpriteSheet : EngineObject
{
    public const string FileSuffix = ".sheet.json";

    /// <summary>
    /// The list keeps the description's order and the dictionary serves Find. Both are filled only
    /// in the constructor and must hold the same sprites.
    /// </summary>
    readonly List<UiSprite> sprites;
    readonly Dictionary<string, UiSprite> byName;

    public SpriteSheet(string name, UiTexture texture, IEnumerable<UiSprite> sprites)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Name = name;
        Texture = texture;
        // Copied so that a lazy sequence runs once and later changes to the caller's collection do
        // not reach the sheet.
        this.sprites = new List<UiSprite>(sprites);
        byName = new Dictionary<string, UiSprite>(StringComparer.Ordinal);
        foreach (var s in this.sprites)
        {
            // Compared by reference: a second texture with equal pixels is refused too, since a
            // description can name just one image.
            if (!ReferenceEquals(s.Texture, texture))
                throw new ArgumentException($"The sprite '{s.Name}' is not on the sheet's texture.", nameof(sprites));
            // Names are the lookup keys and compare ordinally, so "a" and "A" can live side by
            // side while a second "a" is an error.
            if (!byName.TryAdd(s.Name, s))
                throw new ArgumentException($"The sheet '{name}' has two sprites named '{s.Name}'.", nameof(sprites));
        }
    }

    public UiTexture Texture { get; }

    /// <summary>The sprites in the order the description lists them.</summary>
    public IReadOnlyList<UiSprite> Sprites => sprites;

    /// <summary>The sprite of that name, or null.</summary>
    public UiSprite? Find(string name) => byName.GetValueOrDefault(name);

    /// <summary>Reads a sheet description and its image; errors name the file and the place.</summary>
    public static SpriteSheet Load(string name, string descriptionFile)
    {
        string text;
        try
        {
            text = File.ReadAllText(descriptionFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetFormatException(descriptionFile, $"could not be read ({e.Message}).", e);
        }

        // The image path is taken from the description's own folder, not the working directory;
        // for a bare file name the folder is "" and the image name stands alone.
        return Parse(name, text, descriptionFile, image => ImageDecoder.Load(Path.Combine(Path.GetDirectoryName(descriptionFile) ?? "", image)));
    }

    /// <summary>Parses a description; <paramref name="loadImage"/> turns its "image" member into the texture.</summary>
    public static SpriteSheet Parse(string name, string json, string source, Func<string, UiTexture> loadImage)
    {
        using (var doc = AssetJson.Parse(json, source))
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new AssetFormatException(source, "a sprite sheet is a JSON object.");
            if (!root.TryGetProperty("image", out var image) || image.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(image.GetString()))
                throw new AssetFormatException(source, "\"image\" (the image file beside the description) is missing.");
            var imageName = image.GetString()!;
            // Backslashes are folded to slashes first so "..\x.png" is caught on every platform.
            // Whole segments are compared: "art/../x.png" is refused, while "art/x.png" and
            // "a..b.png" pass.
            if (Path.IsPathRooted(imageName) || imageName.Replace('\\', '/').Split('/').Contains(".."))
                throw new AssetFormatException(source, $"\"image\" must name a file beside the description, not '{imageName}'.");
            var ppu = 100f;
            if (root.TryGetProperty("pixelsPerUnit", out var p))
            {
                // Zero and negative values are refused here; leaving the member out keeps the
                // default of 100.
                if (p.ValueKind != JsonValueKind.Number || !(p.GetSingle() > 0f))
                    throw new AssetFormatException(source, "\"pixelsPerUnit\" must be a number above 0.");
                ppu = p.GetSingle();
            }

            // Loaded only once the header has passed, so a bad description costs no image
            // decoding. The one instance goes to each sprite, as the constructor's reference check
            // demands.
            var texture = loadImage(imageName);
            // Replaces the name the loader gave, which for ImageDecoder.Load is the image's file
            // name, with the sheet's name.
            texture.Name = name;
            var list = new List<UiSprite>();
            // A description without "sprites" is accepted and gives an empty sheet.
            if (root.TryGetProperty("sprites", out var items))
            {
                if (items.ValueKind != JsonValueKind.Array)
                    throw new AssetFormatException(source, "\"sprites\" must be an array.");
                var i = 0;
                foreach (var item in items.EnumerateArray())
                {
                    // Zero-based place used in error messages: a fault in the third entry is
                    // reported at sprites[2].
                    var at = $"sprites[{i++}]";
                    if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String)
                        throw new AssetFormatException(source, $"{at}: a sprite needs a \"name\".");
                    // Floats returns null only for an absent member, so this error means "rect" is
                    // missing; a malformed one has already thrown inside Floats. The three members
                    // below may be absent.
                    var rect = Floats(item, "rect", 4, source, at) ?? throw new AssetFormatException(source, $"{at}: a sprite needs a \"rect\" [x, y, width, height].");
                    var pivot = Floats(item, "pivot", 2, source, at);
                    var border = Floats(item, "border", 4, source, at);
                    var padding = Floats(item, "padding", 4, source, at);
                    // A number on the sprite itself wins over the sheet-wide value.
                    var spritePpu = item.TryGetProperty("pixelsPerUnit", out var sp) && sp.ValueKind == JsonValueKind.Number ? sp.GetSingle() : ppu;
                    try
                    {
                        // Missing padding and border become zero, whereas a missing pivot is
                        // passed as null, leaving that choice to UiSprite.
                        list.Add(new UiSprite(
                            n.GetString()!,
                            texture,
                            new RectF(rect[0], rect[1], rect[2], rect[3]),
                            spritePpu,
                            padding is null ? default : new Vector4(padding[0], padding[1], padding[2], padding[3]),
                            pivot is null ? null : new Vector2(pivot[0], pivot[1]),
                            border is null ? default : new Vector4(border[0], border[1], border[2], border[3])));
                    }
                    catch (ArgumentException e)
                    {
                        // Values the sprite's constructor rejects are reported with the entry's
                        // index, which the constructor cannot know.
                        throw new AssetFormatException(source, $"{at}: {FirstLine(e.Message)}", e);
                    }
                }
            }

            try
            {
                // Duplicate names surface here, after the whole list is built, so this error
                // carries the sprite's name rather than an index.
                return new SpriteSheet(name, texture, list);
            }
            catch (ArgumentException e)
            {
                throw new AssetFormatException(source, FirstLine(e.Message), e);
            }
        }
    }

    /// <summary>
    /// Strips what .NET appends to an argument exception's message: "Two sprites. (Parameter
    /// 'sprites')" becomes "Two sprites.", which reads properly in an error about a file.
    /// </summary>
    static string FirstLine(string message)
    {
        var cut = message.IndexOf(" (Parameter", StringComparison.Ordinal);
        return (cut < 0 ? message : message[..cut]).Split('\n')[0].Trim();
    }

    /// <summary>
    /// Null means the member is absent; a wrong kind, length or element throws. For example
    /// "pivot": [0.5] in the first entry gives "sprites[0].pivot: expected 2 numbers."
    /// </summary>
    static float[]? Floats(JsonElement item, string member, int count, string source, string at)
    {
        if (!item.TryGetProperty(member, out var e))
            return null;
        // The kind test has to come first, because GetArrayLength throws on anything but an array.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count || e.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number))
            throw new AssetFormatException(source, $"{at}.{member}: expected {count} numbers.");
        return e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
    }

    /// <summary>The description of this sheet as JSON (what <see cref="Parse"/> reads), naming <paramref name="imageFile"/>.</summary>
    public string ToJson(string imageFile)
    {
        using var stream = new MemoryStream();
        // The writer buffers, so its block must end, flushing into the stream, before the stream's
        // bytes are read below.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("image", imageFile);
            w.WriteNumber("pixelsPerUnit", sprites.Count > 0 ? sprites[0].PixelsPerUnit : 100f);
            w.WriteStartArray("sprites");
            foreach (var s in sprites)
            {
                w.WriteStartObject();
                w.WriteString("name", s.Name);
                Write(w, "rect", s.Rect.X, s.Rect.Y, s.Rect.Width, s.Rect.Height);
                Write(w, "pivot", s.Pivot.X, s.Pivot.Y);
                // Zero borders and paddings are left out because Parse fills in zero for them, so
                // they survive a round trip.
                if (s.Border != Vector4.Zero)
                    Write(w, "border", s.Border.X, s.Border.Y, s.Border.Z, s.Border.W);
                if (s.Padding != Vector4.Zero)
                    Write(w, "padding", s.Padding.X, s.Padding.Y, s.Padding.Z, s.Padding.W);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Formats floats itself so they read back to the same value, with a dot as decimal separator
    /// whatever the machine's culture.
    /// </summary>
    static void Write(Utf8JsonWriter w, string name, params float[] values)
    {
        w.WriteStartArray(name);
        foreach (var v in values)
            w.WriteRawValue(v.ToString("R", CultureInfo.InvariantCulture));
        w.WriteEndArray();
    }
}
