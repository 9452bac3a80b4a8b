using System.Numerics;
using Engine;

/// <summary>Gives every active sprite under its object one shared world rotation when it starts.</summary>
public class BattleEnvSpriteRotationCtrl : Component
{
    // Per app (the engine's setup), so that apps side by side in one process, as tests are, each have their own.
    sealed class AppState
    {
        public Quaternion RoleRot = Quaternion.Identity;
    }

    static AppState PerApp => Engine.EngineSetup.Current.Part<AppState>();

    public static Quaternion RoleRot
    {
        get => PerApp.RoleRot;
        set => PerApp.RoleRot = value;
    }

    protected override void OnStarted()
    {
        foreach (var r in Owner.GetComponentsInChildren<SpriteRenderer>())
        {
            if (r.IsActiveAndEnabled)
                r.Spatial.Rotation = RoleRot;
        }
    }
}
