/*
 * Writes pictures and JSON descriptions into a temporary folder, loads them back through
 * AssetStore or a scene, and compares pixels, parameters, object identity and logged errors. The
 * constructor points the resource path at that folder, so a file written to Res("Art/Box.png") is
 * loaded as "Art/Box", and "#name" after a sheet's path picks one of its sprites. AssetStore,
 * AppInfo and World are static: files and the DecodeImagesAhead switch must be in place before the
 * load that depends on them, and Dispose puts the settings back for the next test.
 */
using System.Numerics;
using Engine.Tests.Support;
using Engine.UI;

namespace Engine.Tests.Rendering;

/// <summary>Images, sprite sheets and materials as resources, and scene files that point at them.</summary>
public sealed class ImageAssetTests : EngineTest
{
    static readonly Color32 Red = new(255, 0, 0);
    static readonly Color32 Green = new(0, 255, 0);
    /// <summary>
    /// Half transparent, so comparisons with this fill also cover the alpha channel.
    /// </summary>
    static readonly Color32 Blue = new(0, 0, 255, 128);
    /// <summary>
    /// Paints the top-left pixel only, which makes a picture that is flipped or misplaced tell
    /// itself apart from a correct one.
    /// </summary>
    static readonly Color32 Marker = new(255, 255, 0);

    readonly TempDir temp = new();

    /// <summary>
    /// The temp field is initialised before this body runs, so its path is already available here.
    /// </summary>
    public ImageAssetTests() => AppInfo.Configure(new AppConfig { ResourcesPath = temp.Path });

    /// <summary>
    /// Two tests switch DecodeImagesAhead off; as a static it would outlive them and change how
    /// later tests load.
    /// </summary>
    public override void Dispose()
    {
        AssetStore.DecodeImagesAhead = true;
        AppInfo.Reset();
        temp.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Gives the path on disk, extension included, for writing files and for matching the path
    /// named in error messages.
    /// </summary>
    string Res(string relative) => Path.Combine(temp.Path, relative);

    [Fact]
    public void A_png_resource_decodes_headless_to_its_size_and_pixels_top_row_first()
    {
        Pictures.WritePng(Res("Art/Box.png"), Pictures.Solid("x", 3, 2, Blue, topLeft: Marker));

        var texture = AssetStore.Load<UiTexture>("Art/Box");

        Assert.NotNull(texture);
        Assert.Equal(("Box", 3, 2), (texture.Name, texture.Width, texture.Height));
        // At counts y from the bottom row, so in a picture 2 pixels high the top-left marker is at
        // (0, 1) and (2, 0) is the bottom-right corner.
        Assert.Equal(Marker, Pictures.At(texture, 0, 1));
        Assert.Equal(Blue, Pictures.At(texture, 2, 0));
        // The same resource as a sprite covers the whole image.
        var sprite = AssetStore.Load<UiSprite>("Art/Box");
        Assert.NotNull(sprite);
        Assert.Same(texture, sprite.Texture);
        Assert.Equal(new RectF(0, 0, 3, 2), sprite.Rect);
        Assert.Same(sprite, AssetStore.Load<UiSprite>("Art/Box"));
    }

    [Theory]
    [InlineData("Art/Broken.png", "not a picture at all")]
    [InlineData("Art/Empty.png", "")]
    public void An_image_that_does_not_decode_is_reported_naming_the_file_and_counts_as_missing(string file, string content)
    {
        temp.Write(file, content);

        // The resource path has no extension, so the four characters of ".png" are cut off:
        // "Art/Broken.png" is loaded as "Art/Broken". Failure must come back as null plus one
        // logged error, not as an exception.
        Assert.Null(AssetStore.Load<UiTexture>(file[..^4]));
        var error = Assert.Single(Texts(LogKind.Error));
        Assert.Contains(Res(file), error);
    }

    [Fact]
    public void A_folder_of_pngs_packs_into_a_sheet_whose_sprites_show_the_same_pixels_after_a_round_trip()
    {
        // The three sizes all differ, so a sprite given another picture's rectangle fails the size
        // check below.
        Pictures.WritePng(Res("in/a.png"), Pictures.Solid("a", 5, 7, Red, topLeft: Marker));
        Pictures.WritePng(Res("in/b.png"), Pictures.Solid("b", 9, 3, Green, topLeft: Marker));
        Pictures.WritePng(Res("in/c.png"), Pictures.Solid("c", 2, 2, Blue));

        var packed = SpriteSheetPacker.PackFolder("Icons", Res("in"), pixelsPerUnit: 50f);
        Pictures.WriteSheet(packed, Res("Art"));
        var sheet = AssetStore.Load<SpriteSheet>("Art/Icons");

        Assert.NotNull(sheet);
        Assert.Equal(["a", "b", "c"], sheet.Sprites.Select(s => s.Name));
        foreach (var (name, w, h, fill) in new[] { ("a", 5, 7, Red), ("b", 9, 3, Green), ("c", 2, 2, Blue) })
        {
            var s = AssetStore.Load<UiSprite>("Art/Icons#" + name);
            Assert.NotNull(s);
            Assert.Same(sheet.Texture, s.Texture);
            Assert.Equal((w, h, 50f), ((int)s.Rect.Width, (int)s.Rect.Height, s.PixelsPerUnit));
            // Sprite rectangles start at their bottom-left corner, so the picture's top-left pixel
            // is (x0, y0 + h − 1). Only c, the blue one, was made without a marker and shows its
            // fill there too.
            var (x0, y0) = ((int)s.Rect.X, (int)s.Rect.Y);
            // Each picture's marker sits at its own top-left corner; the rest keeps its fill.
            Assert.Equal(fill == Blue ? Blue : Marker, Pictures.At(s.Texture, x0, y0 + h - 1));
            Assert.Equal(fill, Pictures.At(s.Texture, x0 + w - 1, y0));
        }

        // No two sprites overlap.
        var rects = sheet.Sprites.Select(s => s.Rect).ToArray();
        for (var i = 0; i < rects.Length; i++)
            for (var j = i + 1; j < rects.Length; j++)
                Assert.False(rects[i].Overlaps(rects[j]), $"{sheet.Sprites[i].Name} overlaps {sheet.Sprites[j].Name}");
        // An unknown sprite name in an existing sheet gives null, not the whole image.
        Assert.Null(AssetStore.Load<UiSprite>("Art/Icons#missing"));
    }

    /// <summary>
    /// Each row breaks one rule and names the text the error must contain: no image given, a
    /// rectangle 9 wide in a picture 4 wide, three numbers instead of four, borders of 3 + 3 in a
    /// sprite of 4, an image outside the description's folder, and a repeated name.
    /// </summary>
    [Theory]
    [InlineData("""{ "sprites": [] }""", "\"image\"")]
    [InlineData("""{ "image": "S.png", "sprites": [ { "name": "a", "rect": [0, 0, 9, 1] } ] }""", "sprites[0]")]
    [InlineData("""{ "image": "S.png", "sprites": [ { "name": "a", "rect": [0, 0, 1] } ] }""", "sprites[0].rect")]
    [InlineData("""{ "image": "S.png", "sprites": [ { "name": "a", "rect": [0, 0, 4, 4], "border": [3, 0, 3, 0] } ] }""", "sprites[0]")]
    [InlineData("""{ "image": "../S.png" }""", "beside the description")]
    [InlineData("""{ "image": "S.png", "sprites": [ { "name": "a", "rect": [0, 0, 1, 1] }, { "name": "a", "rect": [1, 1, 1, 1] } ] }""", "two sprites named 'a'")]
    public void A_bad_sheet_description_is_reported_with_the_file_and_the_place(string json, string place)
    {
        // The picture itself is valid, which leaves the description as the only cause of the
        // error.
        Pictures.WritePng(Res("Art/S.png"), Pictures.Solid("s", 4, 4, Red));
        temp.Write("Art/S.sheet.json", json);

        Assert.Null(AssetStore.Load<SpriteSheet>("Art/S"));
        var error = Assert.Single(Texts(LogKind.Error));
        Assert.Contains(Res("Art/S.sheet.json"), error);
        Assert.Contains(place, error);
    }

    [Fact]
    public void A_material_file_holds_every_kind_of_parameter_and_references_share_it()
    {
        Pictures.WritePng(Res("Art/Mask.png"), Pictures.Solid("m", 2, 2, Red));
        temp.Write("Art/Round.mat.json", """
            { "shader": "Unlit/CircleRect",
              "floats": { "_RadiusScale": 0.5 },
              "colors": { "_Tint": "#FF800080", "_Edge": [0, 1, 0] },
              "vectors": { "_Offset": [1, 2] },
              "textures": { "_Mask": "Art/Mask" } }
            """);

        var m = AssetStore.Load<UiMaterial>("Art/Round");

        Assert.NotNull(m);
        Assert.Equal(("Round", "Unlit/CircleRect"), (m.Name, m.Shader));
        Assert.Equal(0.5f, m.GetFloat("_RadiusScale"));
        // The hex form reads as red, green, blue, alpha: FF 80 00 80 becomes (255, 128, 0, 128).
        Assert.Equal((Color32)new Color32(255, 128, 0, 128), (Color32)m.GetColor("_Tint"));
        // Short lists are filled up: a colour of three numbers gets alpha 1, and the vector of two
        // below gets zeros for z and w.
        Assert.Equal(new ColorF(0, 1, 0, 1), m.GetColor("_Edge"));
        Assert.Equal(new Vector4(1, 2, 0, 0), m.GetVector("_Offset"));
        // The path inside the material resolves to the very texture that a direct load returns, so
        // both share one copy.
        Assert.Same(AssetStore.Load<UiTexture>("Art/Mask"), m.GetTexture("_Mask"));
    }

    [Fact]
    public void A_scene_sets_sprites_and_materials_by_resource_path()
    {
        Pictures.WriteSheet(SpriteSheetPacker.Pack("Sheet", [("a", Pictures.Solid("a", 4, 4, Red)), ("b", Pictures.Solid("b", 6, 2, Green))]), Res("Art"));
        temp.Write("Art/Round.mat.json", """{ "shader": "Unlit/CircleRect", "floats": { "_RadiusRatio": 0.25 } }""");
        temp.Write("Scenes/Panel.scene.json", """
            { "objects": [
              { "name": "Canvas", "spatial": { "type": "Engine.UI.UiRect" }, "components": [ { "type": "Engine.UI.UiCanvas" } ],
                "children": [
                  { "name": "A", "spatial": { "type": "Engine.UI.UiRect" }, "components": [ { "type": "Engine.UI.UiImage",
                      "fields": { "sprite": { "asset": "Art/Sheet#b" }, "material": { "asset": "Art/Round" } } } ] },
                  { "name": "B", "spatial": { "type": "Engine.UI.UiRect" }, "components": [ { "type": "Engine.UI.UiImage",
                      "fields": { "material": { "asset": "Art/Round" } } } ] },
                  { "name": "World", "components": [ { "type": "Engine.SpriteRenderer", "fields": { "Sprite": { "asset": "Art/Sheet#a" }, "SortingOrder": 3 } } ] } ] } ] }
            """);

        World.LoadScene("Scenes/Panel");
        Step();

        var a = World.Find("A")!.GetComponent<UiImage>()!;
        var b = World.Find("B")!.GetComponent<UiImage>()!;
        // Image B names no sprite, and that must not count as an error.
        Assert.Empty(Texts(LogKind.Error));
        Assert.Same(AssetStore.Load<UiSprite>("Art/Sheet#b"), a.Sprite);
        // Sprite a is 4×4, so a size of 6×2 shows that the name after "#" was honoured.
        Assert.Equal(new Vector2(6, 2), new Vector2(a.Sprite!.Rect.Width, a.Sprite.Rect.Height));
        // Both images hold the same material object, so a parameter changed through one would show
        // on the other.
        Assert.Same(a.Material, b.Material);
        Assert.Equal(0.25f, a.Material.GetFloat("_RadiusRatio"));
        var world = World.Find("World")!.GetComponent<SpriteRenderer>()!;
        Assert.Equal(("a", 3), (world.Sprite!.Name, world.SortingOrder));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scene_of_many_images_and_sheets_shows_the_same_pixels_whether_they_decode_ahead_or_not(bool ahead)
    {
        AssetStore.DecodeImagesAhead = ahead;
        Directory.CreateDirectory(Res("Art"));
        var children = new List<string>();
        // The name takes the count before the entry is added, so the first is I0; after a call,
        // the entry just added is therefore I{children.Count − 1}, which the lines below rely on.
        void Show(string asset) => children.Add($$"""
            { "name": "I{{children.Count}}", "spatial": { "type": "Engine.UI.UiRect" }, "components": [ { "type": "Engine.UI.UiImage", "fields": { "sprite": { "asset": "{{asset}}" } } } ] }
            """);
        var expected = new Dictionary<string, string>();
        for (var i = 0; i < 12; i++)
        {
            // Varies the PNG format along with the width: pictures 0, 3, 6 and 9 are RGB and the
            // others RGBA, while 1, 5 and 9 are interlaced, so both colour types occur with and
            // without interlacing.
            var maker = new PngMaker { Width = 40 + i, Height = 30, ColorType = i % 3 == 0 ? 2 : 6, Interlaced = i % 4 == 1 };
            File.WriteAllBytes(Res($"Art/P{i}.png"), maker.Encode(maker.RandomSamples(i, smooth: true)));
            Show($"Art/P{i}");
            expected[$"I{children.Count - 1}"] = Res($"Art/P{i}.png");
        }

        for (var i = 0; i < 3; i++)
        {
            var maker = new PngMaker { Width = 64, Height = 64 };
            File.WriteAllBytes(Res($"Art/S{i}.png"), maker.Encode(maker.RandomSamples(100 + i)));
            temp.Write($"Art/Sheet{i}.sheet.json", $$"""{ "image": "S{{i}}.png", "sprites": [ { "name": "a", "rect": [0, 0, 8, 8] }, { "name": "b", "rect": [8, 0, 8, 8] } ] }""");
            // Both sprites of a sheet are compared with the whole S file, since a sprite's texture
            // is the full sheet image and not its 8×8 cut.
            foreach (var sprite in "ab")
            {
                Show($"Art/Sheet{i}#{sprite}");
                expected[$"I{children.Count - 1}"] = Res($"Art/S{i}.png");
            }
        }

        // A second use of P3 must not cause a second decode: the expected 16 is 12 + 3 + 1,
        // although 20 images are listed.
        Show("Art/P3");
        expected[$"I{children.Count - 1}"] = Res("Art/P3.png");
        temp.Write("Art/Broken.png", "\x89PNG not really");
        Show("Art/Broken");
        temp.Write("Scenes/Many.scene.json", $$"""
            { "objects": [ { "name": "Canvas", "spatial": { "type": "Engine.UI.UiRect" }, "components": [ { "type": "Engine.UI.UiCanvas" } ],
              "children": [ {{string.Join(",", children)}} ] } ] }
            """);
        // The counter is static and runs on across loads, so only its growth during this load is
        // compared.
        var taken = AssetStore.TakenFromWorkers;

        World.LoadScene("Scenes/Many");

        // Twelve pictures, three sheets and the broken file: each decoded once, ahead when asked.
        Assert.Equal(ahead ? 16 : 0, AssetStore.TakenFromWorkers - taken);
        // The reference pixels come from decoding each file directly, past the store and its
        // workers. The broken image is left out of this table and checked separately below.
        foreach (var (name, file) in expected)
        {
            var shown = World.Find(name)!.GetComponent<UiImage>()!.Sprite!.Texture;
            Assert.Equal(ImageDecoder.Load(file).Pixels, shown.Pixels);
        }

        // The broken picture was added last. It costs only its own sprite, and is reported once in
        // either mode.
        Assert.Null(World.Find($"I{children.Count - 1}")!.GetComponent<UiImage>()!.Sprite);
        Assert.Single(Texts(LogKind.Error), e => e.Contains(Res("Art/Broken.png"), StringComparison.Ordinal));
    }

    // Scenes loaded one after another with no frame between them (a boot that passes through scenes, a
    // tool): the images of the scenes destroyed on the way must not stay reachable, whether they wait for
    // their first frame (starts, the mesh queue) or were drawn by the frame before (UI and world).
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Scenes_loaded_back_to_back_without_a_frame_let_the_destroyed_scenes_images_go(bool ahead)
    {
        AssetStore.DecodeImagesAhead = ahead;
        Directory.CreateDirectory(Res("Art"));
        const int PictureCount = 7;
        var children = new List<string>();
        for (var i = 0; i < PictureCount; i++)
        {
            var maker = new PngMaker { Width = 64, Height = 64 };
            File.WriteAllBytes(Res($"Art/P{i}.png"), maker.Encode(maker.RandomSamples(i)));
            // The last picture is kept out of the canvas for the SpriteRenderer, giving six UI
            // images and one world sprite.
            if (i < PictureCount - 1)
            {
                children.Add($$"""
                    { "name": "I{{i}}", "spatial": { "type": "Engine.UI.UiRect" }, "components": [ { "type": "Engine.UI.UiImage", "fields": { "sprite": { "asset": "Art/P{{i}}" } } } ] }
                    """);
            }
        }

        temp.Write("Scenes/Seven.scene.json", $$"""
            { "objects": [
              { "name": "Canvas", "spatial": { "type": "Engine.UI.UiRect" }, "components": [ { "type": "Engine.UI.UiCanvas" }, { "type": "Engine.UI.UiVerticalLayoutGroup" } ],
                "children": [ {{string.Join(",", children)}} ] },
              { "name": "Cam", "components": [ { "type": "Engine.Camera" } ] },
              { "name": "World", "components": [ { "type": "Engine.SpriteRenderer", "fields": { "Sprite": { "asset": "Art/P{{PictureCount - 1}}" } } } ] } ] }
            """);

        // Weak references let the test watch the textures without keeping them alive itself.
        var loaded = new List<WeakReference<UiTexture>>();
        LoadAfresh(loaded);
        Step();
        // Drawn by a frame: the UI's lists and the camera's view hold the first scene.
        Assert.Equal(PictureCount - 1, UiSystem.Drawn.Count);
        Assert.Single(WorldSystem.Views.Single().Drawn);
        // Four more loads with no Step between them, which makes 5 × 7 = 35 references in all, of
        // which only the last scene's 7 may survive.
        for (var load = 1; load < 5; load++)
            LoadAfresh(loaded);

        Assert.Equal(5 * PictureCount, loaded.Count);
        Assert.Equal(PictureCount, Live(loaded));
        // The frame after them draws the last scene, whose images stay.
        Step();
        Assert.Equal(PictureCount, Live(loaded));
        Assert.Equal(PictureCount - 1, UiSystem.Drawn.Count);
        Assert.Single(WorldSystem.Views.Single().Drawn);
    }

    // Out of line, so that no local of the test keeps a texture of a scene reachable.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void LoadAfresh(List<WeakReference<UiTexture>> loaded)
    {
        // Without emptying the cache, the five scenes would share the same seven textures, and all
        // 35 references would stay alive.
        AssetStore.ClearCache();
        World.LoadScene("Scenes/Seven");
        foreach (var image in World.Find("Canvas")!.GetComponentsInChildren<UiImage>())
            loaded.Add(new WeakReference<UiTexture>(image.Sprite!.Texture));
        loaded.Add(new WeakReference<UiTexture>(World.Find("World")!.GetComponent<SpriteRenderer>()!.Sprite!.Texture));
    }

    /// <summary>
    /// Collects twice because objects with finalizers survive the first pass; once those have run,
    /// the second can reclaim them and what they held. The result counts references whose target
    /// still exists, not distinct textures.
    /// </summary>
    static int Live(List<WeakReference<UiTexture>> textures)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return textures.Count(t => t.TryGetTarget(out _));
    }
}
