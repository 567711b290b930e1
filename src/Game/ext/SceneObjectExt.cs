using Mergefall.Platform.Scene;

namespace Mergefall.Game.Ext;

/// <summary>Scene object helpers.</summary>
public static class SceneObjectExt
{
    /// <summary>Puts the object under the component's own object, keeping its world placement; no parent when the component is missing.</summary>
    public static void SetParent(this SceneObject sceneObject, Component? parent)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        sceneObject.Transform.SetParent(parent?.Transform);
    }
}
