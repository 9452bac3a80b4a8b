using System.Numerics;
using Engine;
using Engine.UI;

namespace TestSupport;

/// <summary>The engine fixture with the player's resources and an overlay canvas; <see cref="Console"/> is its message record.</summary>
public abstract class UiFixture : EngineFixture
{
    protected readonly UiCanvas Canvas;

    protected UiFixture()
        : base(new AppConfig { ResourcesPath = RepositoryFiles.PlayerResources, PersistentDataPath = PersistentFolderForTests.Dir })
    {
        UiSystem.UseMouse = false;
        Canvas = World.Create<UiRect>("Canvas").AddComponent<UiCanvas>();
    }

    protected List<(string Text, string Stack, LogKind Kind)> Console => Messages;

    protected IEnumerable<string> Errors => Texts(LogKind.Error);

    protected UiRect Child(string name, Vector2 position, Vector2 size, Spatial? parent = null)
    {
        var r = UiRect.Create(name, parent ?? Canvas.Spatial);
        r.SizeDelta = size;
        r.AnchoredPosition = position;
        return r;
    }

    /// <summary>Window pixels (y down) of a point given relative to the canvas centre (y up), at 1280×720.</summary>
    protected static Vector2 W(float x, float y) => new(640f + x, 360f - y);
}
