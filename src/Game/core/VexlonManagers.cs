using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Assets;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Core;

/// <summary>
/// The registry of the service layer's manager assets. Created on first access in the game scene: it loads
/// every asset of "ScriptableManagers", builds the level, wakes the data, particle and audio managers and
/// hooks the game flow. It belongs to the scene; the next scene makes a fresh one.
/// </summary>
public sealed class VexlonManagers : Component
{
    /// <summary>The resource folder of the manager assets.</summary>
    public const string ManagersFolder = "ScriptableManagers";

    private static VexlonManagers? _instance;

    /// <summary>Every manager asset of the folder.</summary>
    public ScriptableBase[] managers = [];

    /// <summary>The game flow the registry hooked.</summary>
    public GameManager? gameManager;

    public AudioManager? AudioManager { get; private set; }

    public ColorManager? ColorManager { get; private set; }

    public DataManager? DataManager { get; private set; }

    public LevelManager? LevelManager { get; private set; }

    public ParticleManager? ParticleManager { get; private set; }

    public PrefabManager? PrefabManager { get; private set; }

    public SpriteManager? SpriteManager { get; private set; }

    public SystemControlManager? SystemControlManager { get; private set; }

    public MaterialManager? MaterialManager { get; private set; }

    /// <summary>
    /// The live registry; else the one in the scene; else a new hidden "VexlonManagers" that sets the
    /// frame rate to 60, loads the manager assets and wakes them.
    /// </summary>
    public static VexlonManagers Instance
    {
        get
        {
            var world = World.Current ?? throw new InvalidOperationException("No world is current.");
            if (_instance != null && !_instance.IsDestroyed && _instance.World == world)
            {
                return _instance;
            }

            _instance = world.FindFirst<VexlonManagers>();
            if (_instance == null)
            {
                var obj = new SceneObject(world, nameof(VexlonManagers)) { Hidden = true };
                world.Clock.TargetFrameRate = 60;
                _instance = obj.AddComponent<VexlonManagers>();
                _instance.managers = Assets.LoadAll<ScriptableBase>(ManagersFolder);
                _instance.Wake();
            }

            return _instance;
        }
    }

    /// <summary>Nothing of its own: calling it through <see cref="Instance"/> is what creates the registry.</summary>
    public void Init()
    {
    }

    private void Wake()
    {
        AudioManager = Find<AudioManager>("AudioManager");
        ColorManager = Find<ColorManager>("ColorManager");
        DataManager = Find<DataManager>("DataManager");
        LevelManager = Find<LevelManager>("LevelManager");
        ParticleManager = Find<ParticleManager>("ParticleManager");
        PrefabManager = Find<PrefabManager>("PrefabManager");
        SpriteManager = Find<SpriteManager>("SpriteManager");
        SystemControlManager = Find<SystemControlManager>("SystemControlManager");
        MaterialManager = Find<MaterialManager>("MaterialManager");

        LevelManager?.Initialize();
        DataManager?.Initialize();
        ParticleManager?.Initialize();
        AudioManager?.Initialize();

        gameManager = GameManager.Instance;
        gameManager.GameStart += OnFlowEvent;
        gameManager.GameWin += OnFlowEvent;
        gameManager.GameFail += OnFlowEvent;

        ActionManager.ParticleManager = () => ParticleManager!;
        ActionManager.SpriteManager = () => SpriteManager!;
        ActionManager.MaterialManager = () => MaterialManager!;
    }

    // The first asset whose name contains the kind's name, when it is of that kind.
    private T? Find<T>(string kind)
        where T : ScriptableBase
    {
        foreach (var manager in managers)
        {
            if (manager.Name.Contains(kind, StringComparison.Ordinal))
            {
                return manager as T;
            }
        }

        return null;
    }

    private void OnFlowEvent()
    {
    }
}
