/// <summary>The twin key holder on the "SceneEnKey" object; the client key reads its statics.</summary>
public partial class SceneEnKey2 : SceneKeyHolder<SceneEnKey2>
{
}
