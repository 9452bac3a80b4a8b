using System.Numerics;
using Engine;

/// <summary>Gives every active sprite under its object one shared world rotation when it starts.</summary>
public class BattleEnvSpriteRotationCtrl : Component
{
    public static Quaternion RoleRot = Quaternion.Identity;

    protected override void OnStarted()
    {
        foreach (var r in Owner.GetComponentsInChildren<SpriteRenderer>())
        {
            if (r.IsActiveAndEnabled)
                r.Spatial.Rotation = RoleRot;
        }
    }
}
