using Mergefall.Platform;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Core;

/// <summary>
/// Base of the scene singletons: <see cref="Instance"/> finds the one component of type T in the scene.
/// It never creates one; with several in the scene it reports the fault and destroys them all.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Component
{
    /// <summary>The instance found last; a destroyed or foreign-world one counts as none.</summary>
    protected static T? mInstance;

    // The search's list, kept: a scene without the singleton is searched on every read. Per thread, as parallel
    // test worlds each run on their own.
    [ThreadStatic]
    private static List<T>? _found;

    /// <summary>The one T of the scene, or null when there is none or more than one.</summary>
    public static T? Instance
    {
        get
        {
            var world = World.Current;
            if (mInstance != null && !mInstance.IsDestroyed && mInstance.World == world)
            {
                return mInstance;
            }

            mInstance = null;
            if (world == null)
            {
                return null;
            }

            var found = _found ??= [];
            world.FindAll(found);
            if (found.Count == 1)
            {
                mInstance = found[0];
                found.Clear();
                return mInstance;
            }

            if (found.Count > 1)
            {
                Debug.LogError("You have more than one " + typeof(T).Name + " in the scene. You only need 1, it's a singleton!");
                foreach (var copy in found)
                {
                    SceneObject.Destroy(copy.SceneObject);
                }
            }

            found.Clear();
            return null;
        }
    }
}
