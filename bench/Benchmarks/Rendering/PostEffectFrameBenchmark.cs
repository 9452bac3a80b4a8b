/*
 * Measures the cost of one complete windowed frame, with and without a full-screen effect on the
 * camera. Setup opens the window, boots the engine, attaches the window to it, then builds a fixed
 * scene of 200 sprites and 50 UI images. Frame is both the timed method and the warm-up that Setup
 * runs three times, so it relies on the window Setup stored. Cleanup shuts the engine down before
 * it disposes the window.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Desktop;
using Engine.UI;

namespace Benchmarks.Rendering;

/// <summary>
/// One whole frame in a real 1280×720 window (engine step, world pass, UI pass, buffer swap) with the
/// camera's full-screen blink post-effect on or off. Needs a display (DISPLAY set, for example under
/// Xvfb, where drawing is done by the software rasteriser).
/// </summary>
public class PostEffectFrameBenchmark
{
    IHostWindow? window;
    int frame;

    /// <summary>
    /// BenchmarkDotNet assigns this before Setup runs, so each value gets its own window and scene.
    /// </summary>
    [Params(false, true)]
    public bool PostEffect;

    [GlobalSetup]
    public void Setup()
    {
        EngineConsole.EchoToStandardStreams = false;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("This benchmark draws in a window: set DISPLAY (for example run it under Xvfb).");
        window = new RaylibWindow(new DesktopOptions { WindowWidth = 1280, WindowHeight = 720 });
        if (!window.Open("bench"))
            throw new InvalidOperationException("The window did not open.");
        EngineRuntime.Boot(new EngineOptions { FixedFrameDelta = 1f / 60f });
        window.Attach();

        var camera = World.Create("Main Camera").AddComponent<Camera>();
        camera.IsMainCamera = true;
        camera.OrthographicSize = 3.6f;
        camera.Spatial.Position = new Vector3(0, 0, -10);
        // 64 bytes are 4 × 4 pixels of 4 channels, all at 255.
        var texture = new UiTexture("white", 4, 4, Enumerable.Repeat((byte)255, 64).ToArray());
        for (var i = 0; i < 200; i++)
        {
            var s = World.Create("sprite" + i).AddComponent<SpriteRenderer>();
            s.Sprite = new UiSprite("s", texture, new RectF(0, 0, 4, 4), 8f);
            s.Color = new ColorF(i % 7 / 7f, i % 5 / 5f, i % 3 / 3f);
            // Integer division gives the row: sprite 47 is column 7, row 2, at (-1.8, -1.8).
            s.Spatial.Position = new Vector3(i % 20 * 0.6f - 6f, i / 20 * 0.6f - 3f, 0);
        }

        var canvas = World.Create<UiRect>("Canvas").AddComponent<UiCanvas>();
        for (var i = 0; i < 50; i++)
        {
            var r = UiRect.Create("img", canvas.Spatial);
            r.SizeDelta = new Vector2(60, 40);
            // Ten columns by five rows, x from -450 to 450 and y from -150 to 90; the 60 × 40
            // images do not overlap.
            r.AnchoredPosition = new Vector2(i % 10 * 100 - 450, i / 10 * 60 - 150);
            r.Owner.AddComponent<UiImage>().Color = new ColorF(0.2f, 0.5f, 0.9f);
        }

        if (PostEffect)
        {
            var blink = camera.Owner.AddComponent<EyeBlinkEffect>();
            blink._Material = new UiMaterial(EffectShaders.EyeBlink);
            // A constant curve and the longest possible duration keep the effect running through
            // all measured frames.
            blink.AniCur = EaseCurve.Constant(1f);
            blink.AniValue = new Vector2(0f, 0.6f);
            blink.DurationTime = float.MaxValue;
            blink.Play();
        }

        // Shaders compile and textures upload before the timing starts.
        for (var i = 0; i < 3; i++)
            Frame();
    }

    [Benchmark]
    public int Frame()
    {
        frame++;
        window!.BeginFrame("bench");
        EngineRuntime.Step();
        window.Present(frame, null);
        // Returning a value lets BenchmarkDotNet consume the result.
        return WorldSystem.Views.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineRuntime.Shutdown();
        window?.Dispose();
    }
}
