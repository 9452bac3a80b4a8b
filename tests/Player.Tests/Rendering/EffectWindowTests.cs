/*
 * Each test hands a scene-building action to Run, which names a screenshot and asks WindowShot for
 * it after a few frames, then judges the picture by single pixels or by counts of a colour inside
 * a rectangle. BuildWorld and BuildUi make the scene that the first two tests share, while the
 * later two build their own canvas. Place and At both take canvas points measured from the centre
 * with y up, so a shape placed at a point is looked up with the same numbers. The messages kept by
 * the base class show whether a run logged errors.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.UI;
using TestSupport;

namespace Player.Tests.Rendering;

/// <summary>
/// Mesh effects, shader materials and the camera's post-effect in a real 1280×720 window, read back from
/// a screenshot. The UI sits in the top half; the bottom half shows only the camera's world picture.
/// </summary>
public sealed class EffectWindowTests : RecordingWindowTestBase
{
    /// <summary>
    /// These colours lie far apart, so one pixel tells which shape, or the bare background, was
    /// drawn there. A new colour must differ from the others by more than the tolerances used
    /// below.
    /// </summary>
    static readonly Color32 Ring = new(255, 0, 0);
    static readonly Color32 Rounded = new(0, 255, 0);
    static readonly Color32 Outline = new(255, 0, 255);
    static readonly Color32 Sky = new(200, 200, 200);
    static readonly Color32 Sun = new(255, 220, 0);

    public EffectWindowTests()
        : base("effect-window-")
    {
    }

    /// <summary>Window pixels of a canvas point given from the centre, y up.</summary>
    static (int X, int Y) At(float x, float y) => ((int)(640 + x), (int)(360 - y));

    /// <summary>
    /// Makes the rectangle a child of the canvas and returns it, so that the caller can add the
    /// graphic through Owner.
    /// </summary>
    static UiRect Place(UiCanvas canvas, string name, Vector2 at, Vector2 size)
    {
        var r = UiRect.Create(name, canvas.Spatial);
        r.SizeDelta = size;
        r.AnchoredPosition = at;
        return r;
    }

    static void BuildUi()
    {
        var canvas = World.Create<UiRect>("Canvas").AddComponent<UiCanvas>();

        // A 200-unit square gives the ring an outer radius of 100; unfilled and 20 thick, it
        // covers distances of 80 to 100 from its centre.
        var ring = Place(canvas, "ring", new Vector2(-450, 200), new Vector2(200, 200)).Owner.AddComponent<CircleImage>();
        ring.fill = false;
        ring.thickness = 20;
        ring.segements = 64;
        ring.Color = Ring;

        var rounded = Place(canvas, "rounded", new Vector2(-100, 200), new Vector2(300, 150)).Owner;
        // The object stays inactive while the component is added and set up, so it becomes active
        // with its radii and colour already in place.
        rounded.SetActive(false);
        var ri = rounded.AddComponent<CircleRectImage>();
        ri.RadiusScale = 1f;
        ri.RadiusRatio = 1f;
        ri.Color = Rounded;
        rounded.SetActive(true);

        var text = Place(canvas, "text", new Vector2(200, 200), new Vector2(200, 120)).Owner.AddComponent<UiLabel>();
        text.Text = "HH";
        text.FontSize = 90;
        text.Alignment = UiTextAnchor.MiddleCenter;
        text.Color = ColorF.White;
        // The effect sits on the label's own object, and its distance of 4 keeps the outline close
        // to the glyphs, which the empty-area check below relies on.
        var outline = text.Owner.AddComponent<OutlineEight>();
        outline.EffectColor = Outline;
        outline.EffectDistance = new Vector2(4, 4);

        var gradient = Place(canvas, "gradient", new Vector2(480, 200), new Vector2(120, 200)).Owner.AddComponent<UiImage>();
        var g = gradient.Owner.AddComponent<TextGradient>();
        g.topColor = new Color32(255, 0, 0);
        g.bottomColor = new Color32(0, 0, 255);
    }

    static Camera BuildWorld()
    {
        var camera = World.Create("Main Camera").AddComponent<Camera>();
        camera.IsMainCamera = true;
        camera.OrthographicSize = 360; // one unit a pixel
        camera.Spatial.Position = new Vector3(0, 0, -10);
        camera.ClearColor = Sky;
        var sun = World.Create("sun").AddComponent<SpriteRenderer>();
        // The 64 bytes are 4×4 pixels of four channels, all 255, so the tint alone decides the
        // colour. At 0.04 pixels a unit the sprite is 4 / 0.04 = 100 units wide.
        sun.Sprite = new UiSprite("sun", new UiTexture("white", 4, 4, Enumerable.Repeat((byte)255, 64).ToArray()), new RectF(0, 0, 4, 4), pixelsPerUnit: 0.04f);
        sun.Color = Sun;
        sun.Spatial.Position = new Vector3(0, -200, 0); // 100×100 px around window (640, 560)
        return camera;
    }

    /// <summary>
    /// The name becomes the screenshot's file name, so two runs in one test need different names.
    /// </summary>
    PngImage Run(string name, Action scene, int frames = 4) => WindowShot(name + ".png", frames, scene);

    static bool Near((byte R, byte G, byte B, byte A) p, Color32 c, int tolerance = 6) => PngImage.Near(p, c, tolerance);

    [WindowFact]
    public void Rings_rounded_rectangles_outlines_and_gradients_draw_as_their_shapes_over_the_world()
    {
        var png = Run("effects", () =>
        {
            BuildWorld();
            BuildUi();
        });

        // The ring: its band is drawn, its hole and the outside show the world's clear colour.
        var (rx, ry) = At(-450, 200);
        // The centre is window pixel (190, 160). An offset of 90 falls in the middle of the 80 to
        // 100 band, 0 in the hole, and 112 outside the ring.
        Assert.True(Near(png[rx + 90, ry], Ring), $"band {png[rx + 90, ry]}");
        Assert.True(Near(png[rx, ry - 90], Ring));
        Assert.True(Near(png[rx, ry], Sky), $"hole {png[rx, ry]}");
        Assert.True(Near(png[rx + 112, ry], Sky));

        // The rounded rectangle (fully round ends): the middle and the end caps are filled, the corners are not.
        var (cx, cy) = At(-100, 200);
        // Round ends on a 300×150 shape have radius 75 and centres 75 either side of the middle.
        // The point 146 to the left is 71 from its end's centre, so it is filled; the corner point
        // (-145, -70) is about 99 away, so it is not.
        Assert.True(Near(png[cx, cy], Rounded), $"middle {png[cx, cy]}");
        Assert.True(Near(png[cx - 146, cy], Rounded), $"left cap {png[cx - 146, cy]}");
        Assert.True(Near(png[cx - 145, cy - 70], Sky), $"corner {png[cx - 145, cy - 70]}");
        Assert.True(Near(png[cx + 145, cy + 70], Sky));

        // The outline: text-coloured pixels with outline-coloured ones around them, none beyond the label.
        var (tx, ty) = At(200, 200);
        var textArea = new RectF(tx - 100, ty - 60, 200, 120);
        Assert.True(png.Count(textArea, Color32.White, 10) > 300, "the text shows");
        Assert.True(png.Count(textArea, Outline, 10) > 300, "the outline shows");
        // This strip covers rows 20 to 80, and the label starts at row 100, so an outline offset
        // of 4 cannot reach it.
        Assert.Equal(0, png.Count(new RectF(tx - 100, ty - 140, 200, 60), Outline, 10));

        // The gradient: red at the top, blue at the bottom, a blend between.
        var (gx, gy) = At(480, 200);
        // The image is 200 high, so 97 from the centre is 3 pixels inside each edge. The blend
        // there has moved only about 1.5%, or 4 of 255, which the limits of 240 and 15 allow;
        // halfway, red and blue are both near 127.
        var top = png[gx, gy - 97];
        var bottom = png[gx, gy + 97];
        var middle = png[gx, gy];
        Assert.True(top.R > 240 && top.B < 15, $"top {top}");
        Assert.True(bottom.B > 240 && bottom.R < 15, $"bottom {bottom}");
        Assert.InRange(middle.R, 100, 155);
        Assert.InRange(middle.B, 100, 155);

        // The world sprite below the UI.
        Assert.True(Near(png[640, 560], Sun), $"sun {png[640, 560]}");
        // The sun spans rows 510 to 610, so row 680 shows the clear colour again.
        Assert.True(Near(png[640, 680], Sky));
        Assert.DoesNotContain(messages, m => m.Kind is LogKind.Error or LogKind.Exception);
    }

    [WindowFact]
    public void The_blink_post_effect_darkens_the_frame_at_its_peak_and_leaves_the_ui_above_it()
    {
        // Declared outside the scene action because the effect is examined after the run.
        EyeBlinkEffect? blink = null;
        var closed = Run("blink", () =>
        {
            var camera = BuildWorld();
            BuildUi();
            blink = camera.Owner.AddComponent<EyeBlinkEffect>();
            blink._Material = new UiMaterial(EffectShaders.EyeBlink);
            // Held at the peak: the lids shut for the whole run.
            blink.AniCur = EaseCurve.Constant(1f);
            blink.AniValue = new Vector2(1.5f, 0f);
            // The constant curve gives the same value at every moment, and the long duration keeps
            // the effect from ending within the run's few frames.
            blink.DurationTime = 1000f;
            blink.Play();
        });

        // An effect that had already ended could leave the picture undarkened, so this is checked
        // before the pixels.
        Assert.True(blink!.Enabled);
        // All four points lie below the UI, whose lowest edge is row 260. The first is on the sun
        // and the others on the sky, so both a bright sprite and the background must turn dark.
        foreach (var (x, y) in new[] { (640, 560), (640, 680), (100, 500), (1200, 700) })
            Assert.True(closed[x, y].R < 12 && closed[x, y].G < 12 && closed[x, y].B < 12, $"({x}, {y}) is {closed[x, y]}");
        var (rx, ry) = At(-450, 200);
        Assert.True(Near(closed[rx + 90, ry], Ring), "the UI draws after the camera's post-effect");

        // This scene has no UI, so the column and edge samples can only show the camera's picture.
        var open = Run("half-open", () =>
        {
            var camera = BuildWorld();
            var half = camera.Owner.AddComponent<EyeBlinkEffect>();
            half._Material = new UiMaterial(EffectShaders.EyeBlink);
            half.AniCur = EaseCurve.Constant(1f);
            half.AniValue = new Vector2(0f, 0.5f);
            half.DurationTime = 1000f;
            half.Play();
        });

        // Half open: the middle band of the picture shows, the top and bottom edges are shut.
        Assert.True(Near(open[100, 360], Sky, 12), $"middle {open[100, 360]}");
        // Red alone is enough here, since the undarkened sky has 200 in that channel.
        Assert.True(open[640, 10].R < 12 && open[640, 710].R < 12, $"edges {open[640, 10]} {open[640, 710]}");
    }

    [WindowFact]
    public void A_camera_renders_upright_into_its_target_which_a_raw_image_shows_and_the_grey_shader_greys()
    {
        var png = Run("target", () =>
        {
            // An off-screen camera sees a red square above a blue one.
            var eye = World.Create("eye").AddComponent<Camera>();
            eye.OrthographicSize = 2f; // 64 px a unit on a 256-pixel-high target
            // The camera and its squares stand around x = 100, and both share that offset; moving
            // one without the other empties the target.
            eye.Spatial.Position = new Vector3(100, 0, -10);
            eye.ClearColor = new ColorF(0, 0, 0);
            eye.TargetTexture = new RenderTarget("eye", 256, 256);
            var white = new UiTexture("white", 4, 4, Enumerable.Repeat((byte)255, 64).ToArray());
            foreach (var (colour, y) in new[] { (new ColorF(1, 0, 0), 1f), (new ColorF(0, 0, 1), -1f) })
            {
                var s = World.Create("square").AddComponent<SpriteRenderer>();
                // Four pixels at 4 a unit make a square one unit wide, 64 pixels in the target.
                // Centred at y = 1 and -1, the squares lie 64 pixels above and below the target's
                // middle.
                s.Sprite = new UiSprite("s", white, new RectF(0, 0, 4, 4), 4f);
                s.Color = colour;
                s.Spatial.Position = new Vector3(100, y, 0);
            }

            var canvas = World.Create<UiRect>("Canvas").AddComponent<UiCanvas>();
            // The view has the target's own size of 256×256, so target pixels map one to one and
            // the offsets of 64 hold in the window too.
            var raw = Place(canvas, "view", new Vector2(-300, 0), new Vector2(256, 256)).Owner.AddComponent<UiRawImage>();
            raw.Texture = eye.TargetTexture.Texture;
            var grey = Place(canvas, "grey", new Vector2(200, 0), new Vector2(100, 100)).Owner.AddComponent<UiImage>();
            grey.Color = new ColorF(1, 0, 0);
            grey.Material = new UiMaterial(UiMaterial.GreyShaderName);
        });

        var (vx, vy) = At(-300, 0);
        // A picture flipped vertically would swap the two colours and fail both checks.
        Assert.True(png[vx, vy - 64].R > 240 && png[vx, vy - 64].B < 15, $"red on top: {png[vx, vy - 64]}");
        Assert.True(png[vx, vy + 64].B > 240 && png[vx, vy + 64].R < 15, $"blue below: {png[vx, vy + 64]}");
        var (gx, gy) = At(200, 0);
        var g = png[gx, gy];
        // Full red at the common luma weight of 0.299 gives 255 × 0.299 ≈ 76. The level may be off
        // by 3, but the three channels must be equal, so a tinted result fails.
        Assert.True(Math.Abs(g.R - 76) <= 3 && g.R == g.G && g.G == g.B, $"red in grey is (76, 76, 76): {g}");
        Assert.DoesNotContain(messages, m => m.Kind is LogKind.Error or LogKind.Exception);
    }

    [WindowFact]
    public void A_shader_that_does_not_compile_is_reported_once_with_the_compiler_message_and_draws_with_the_default()
    {
        // The undeclared name undefinedThing makes compilation fail, and it is also the word to
        // look for in the compiler's message.
        ShaderLibrary.Register(new ShaderSource("Test/Broken", "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = vec4(1.0) + undefinedThing; }\n"));
        var png = Run("broken", () =>
        {
            var canvas = World.Create<UiRect>("Canvas").AddComponent<UiCanvas>();
            var img = Place(canvas, "box", Vector2.Zero, new Vector2(100, 100)).Owner.AddComponent<UiImage>();
            img.Color = Rounded;
            img.Material = new UiMaterial("Test/Broken");
            var missing = Place(canvas, "missing", new Vector2(200, 0), new Vector2(100, 100)).Owner.AddComponent<UiImage>();
            missing.Color = Ring;
            // No shader is registered under this name, which exercises the lookup failure beside
            // the compile failure.
            missing.Material = new UiMaterial("Test/Missing");
        }, frames: 5);

        // The material is in use for several frames, so Assert.Single also proves that the error
        // is not repeated on each one.
        var broken = Assert.Single(messages, m => m.Kind == LogKind.Error && m.Text.Contains("'Test/Broken'"));
        Assert.Contains("did not compile", broken.Text);
        Assert.Contains("undefinedThing", broken.Text);
        // The message must name the file that was looked for, formed from the shader's name as
        // Shaders/<name>.frag.
        Assert.Single(messages, m => m.Kind == LogKind.Error && m.Text.Contains("'Test/Missing'") && m.Text.Contains("Shaders/Test/Missing.frag"));
        Assert.True(Near(png[640, 360], Rounded), $"drawn with the default shader: {png[640, 360]}");
        Assert.True(Near(png[840, 360], Ring));
    }
}
