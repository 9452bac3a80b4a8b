/// <summary>The scene keys on the "SceneEnKey" object of the first scene.</summary>
public partial class SceneEnKey : SceneKeyHolder<SceneEnKey>
{
}
