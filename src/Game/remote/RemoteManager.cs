using Mergefall.Platform;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Remote;

/// <summary>
/// The game-facing registry of remote values: when created it reads the keys it knows from
/// <see cref="VexRemoteConfig"/>, each with its default, and keeps them for its lifetime (one per scene load).
/// </summary>
public class RemoteManager : Component
{
    /// <summary>Multiplies the strength of cubes beyond the fixed level table.</summary>
    public const string DOWN_CUBE_POWER_MULTIPLIER = "down_cube_power_multiplier";

    private static RemoteManager? _instance;

    private float downCubePowerMultiplier = 1f;

    /// <summary>The live registry of the loaded scene, found or created (hidden, named "RemoteManager") and initialised.</summary>
    public static RemoteManager Instance
    {
        get
        {
            var world = World.Current ?? throw new InvalidOperationException("No world is current.");
            if (_instance != null && !_instance.IsDestroyed && _instance.World == world)
            {
                return _instance;
            }

            _instance = world.FindFirst<RemoteManager>();
            if (_instance == null)
            {
                var obj = new SceneObject(world, nameof(RemoteManager)) { Hidden = true };
                _instance = obj.AddComponent<RemoteManager>();
                _instance.Init();
            }

            return _instance;
        }
    }

    /// <summary>The cube strength multiplier (default 1).</summary>
    public float DownCubePowerMultipler => downCubePowerMultiplier;

    /// <summary>Reads every known key with its default.</summary>
    public void Init() =>
        downCubePowerMultiplier = VexRemoteConfig.Instance.GetFloat(DOWN_CUBE_POWER_MULTIPLIER, 1f);
}
