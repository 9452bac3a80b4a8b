using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>Scene helpers for the game logic.</summary>
public static class GameTools
{
    /// <summary>
    /// A new instance of <paramref name="template"/> with the template's local placement (position, rotation,
    /// scale), so a copy made under a scaled canvas is not shrunk or grown by it. With a live parent it becomes
    /// the parent's child and takes the layer of the parent's object; the overload with keepWorld keeps the
    /// template's world placement there instead of its local one.
    /// </summary>
    public static SceneObject AddChild(Spatial? parent, SceneObject template) => AddChild(parent, template, keepWorld: false);

    /// <inheritdoc cref="AddChild(Spatial?, SceneObject)"/>
    /// <remarks>A separate overload, so logic built against the two-argument form keeps binding to it.</remarks>
    public static SceneObject AddChild(Spatial? parent, SceneObject template, bool keepWorld)
    {
        ArgumentNullException.ThrowIfNull(template);
        var from = template.Spatial;
        if (!EngineObject.Exists(parent))
        {
            // A root copy would stand at the template's world placement, its scale multiplied by every
            // scaled ancestor (a canvas fitted to the window): put the local values back.
            var root = World.Clone(template);
            PlaceLocally(root.Spatial, from);
            return root;
        }

        var instance = World.Clone(template, parent);
        if (!EngineObject.Exists(instance))
            return instance;
        if (keepWorld)
        {
            var s = instance.Spatial;
            s.Rotation = from.Rotation;
            var ws = from.LossyScale;
            var ps = parent.LossyScale;
            s.LocalScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            s.Position = from.Position;
        }

        instance.Layer = parent.Owner.Layer;
        return instance;
    }

    static void PlaceLocally(Spatial copy, Spatial from)
    {
        copy.LocalPosition = from.LocalPosition;
        copy.LocalRotation = from.LocalRotation;
        copy.LocalScale = from.LocalScale;
        // Without a parent rectangle a UI copy's anchored position is its local position.
        if (copy is UiRect rect)
            rect.AnchoredPosition = new Vector2(from.LocalPosition.X, from.LocalPosition.Y);
    }

    static float Div(float a, float b) => b == 0f ? a : a / b;
}
