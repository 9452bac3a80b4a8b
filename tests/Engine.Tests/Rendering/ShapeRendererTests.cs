using System.Numerics;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

/// <summary>Flat shapes in the world: placed by their object, tinted, and cut per triangle behind a perspective camera.</summary>
public sealed class ShapeRendererTests : EngineTest
{
    static Camera Perspective()
    {
        var c = World.Create("Cam").AddComponent<Camera>();
        c.IsMainCamera = true;
        c.Orthographic = false;
        c.FieldOfView = 90f;
        return c;
    }

    [Fact]
    public void Pieces_behind_the_camera_are_left_out_and_the_rest_draws()
    {
        var camera = Perspective();
        var shape = World.Create("Ground").AddComponent<ShapeRenderer>();
        // A strip from 5 behind to 5 ahead of the camera, in ten pieces of one unit: two triangles each.
        shape.AddLine(new Vector3(0, -1, -5), new Vector3(0, -1, 5), 0.2f, Vector3.UnitY, new Color32(255, 0, 0));
        Assert.Equal(20, shape.TriangleCount);
        Step();

        var view = WorldSystem.ViewOf(camera)!;
        // Pieces from z = 1 to 5 lie wholly beyond the near plane (0.3); the piece from 0 to 1 does not.
        Assert.Equal(4 * 6, view.IndexCount);
        Assert.Equal(new Color32(255, 0, 0), view.Colors[0]);
    }

    [Fact]
    public void A_sprite_partly_behind_the_camera_is_still_left_out_whole()
    {
        var camera = Perspective();
        var sprite = World.Create("Sprite").AddComponent<SpriteRenderer>();
        sprite.Sprite = new Engine.UI.UiSprite("s", new Engine.UI.UiTexture("t", 100, 100), new RectF(0, 0, 100, 100), 1f);
        sprite.Spatial.LocalEulerAngles = new Vector3(90, 0, 0);
        sprite.Spatial.Position = new Vector3(0, -1, 0);
        Step();
        Assert.Equal(0, WorldSystem.ViewOf(camera)!.IndexCount);
    }

    [Fact]
    public void Shapes_move_with_their_object_and_take_its_tint()
    {
        var camera = World.Create("Cam").AddComponent<Camera>();
        camera.IsMainCamera = true;
        camera.Spatial.Position = new Vector3(0, 0, -10);
        var shape = World.Create("Box").AddComponent<ShapeRenderer>();
        shape.AddQuad(new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0), new Vector3(1, 0, 0), new Color32(200, 100, 50));
        shape.Tint = new ColorF(0.5f, 1f, 1f, 1f);
        shape.Spatial.Position = new Vector3(1, 0, 0);
        Step();

        var view = WorldSystem.ViewOf(camera)!;
        // Orthographic size 5 over 720 px: 72 px per unit, centred.
        Assert.Equal(new Vector2(640 + 72, 360), view.Positions[0]);
        Assert.Equal(new Color32(100, 100, 50), view.Colors[0]);
        Assert.Equal(6, view.IndexCount);
    }
}
