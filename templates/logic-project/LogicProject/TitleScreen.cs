using Engine;
using Engine.UI;

namespace LogicProject;

/// <summary>The first screen: built from the template file Screens/TitleScreen.template.json.</summary>
public sealed class TitleScreen : Component
{
    /// <summary>What the title says; change it and see it in a running player with --reload.</summary>
    public const string Greeting = "Hello from LogicProject";

    /// <summary>The screen's root, made from the template.</summary>
    public SceneObject? View { get; private set; }

    /// <summary>The title label of the template.</summary>
    public UiLabel? Title { get; private set; }

    protected override void OnCreated()
    {
        View = Screens.Load("TitleScreen").Instantiate(Owner.Spatial);
        Title = View.Spatial.FindChild("Panel/Title")?.Owner.GetComponent<UiLabel>()
            ?? throw new InvalidOperationException("The template TitleScreen has no label Panel/Title.");
        Title.Text = Greeting;
        EngineConsole.Log("TitleScreen: " + Greeting);
    }
}
