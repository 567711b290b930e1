using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Core;

/// <summary>
/// The flow of one run of the game scene: its flags and its six flow events, and the level changes.
/// One per game scene; a scene load discards it and the next <see cref="Instance"/> makes a fresh one.
/// </summary>
public sealed class GameManager : Component
{
    /// <summary>The name of the game scene that every level change reloads.</summary>
    public const string GameSceneName = "Main";

    private static GameManager? _instance;

    /// <summary>Set by a win or a fail.</summary>
    public bool IsGameFinish;

    /// <summary>Set when the finish is entered.</summary>
    public bool IsFinishEnter;

    /// <summary>Set when the player starts the level.</summary>
    public bool IsGameStarted;

    /// <summary>The level is in the scene and ready to build its grid.</summary>
    public Action? GameInit;

    /// <summary>The player started the level.</summary>
    public Action? GameStart;

    /// <summary>The end of the level was entered.</summary>
    public Action? FinishEnter;

    /// <summary>The level was won.</summary>
    public Action? GameWin;

    /// <summary>The level was lost.</summary>
    public Action? GameFail;

    /// <summary>The level is about to be reloaded.</summary>
    public Action? GameRestart;

    /// <summary>True while the game runs: started and not finished.</summary>
    public bool ExecuteGame => IsGameStarted && !IsGameFinish;

    /// <summary>
    /// The live instance; else the one in the scene (taken as it is); else a new hidden object
    /// "GameManager" whose manager hooks its own flags to the flow events.
    /// </summary>
    public static GameManager Instance
    {
        get
        {
            var world = World.Current ?? throw new InvalidOperationException("No world is current.");
            if (_instance != null && !_instance.IsDestroyed && _instance.World == world)
            {
                return _instance;
            }

            _instance = world.FindFirst<GameManager>();
            if (_instance == null)
            {
                var obj = new SceneObject(world, nameof(GameManager)) { Hidden = true };
                _instance = obj.AddComponent<GameManager>();
                _instance.Wake();
            }

            return _instance;
        }
    }

    /// <summary>The flow's own handler of <see cref="GameStart"/>.</summary>
    public void Initialize() => IsGameStarted = true;

    /// <summary>Empties the hub, announces the restart and reloads the game scene at the end of the frame.</summary>
    public void RestartLevel()
    {
        ActionManager.ClearActionManagerData();
        GameRestart?.Invoke();
        World.Scenes.LoadScene(GameSceneName);
    }

    /// <summary>Moves the stored level on by one and reloads.</summary>
    public void NextLevel()
    {
        PrefManager.SetByPass(1);
        PrefManager.IncrementLevel();
        RestartLevel();
    }

    /// <summary>Moves the stored level back by one (no lower bound) and reloads.</summary>
    public void PreviousLevel()
    {
        PrefManager.SetByPass(1);
        PrefManager.DecrementLevel();
        RestartLevel();
    }

    // Only a manager made by Instance hooks its flags; one placed in the scene is taken as it is.
    private void Wake()
    {
        GameStart += Initialize;
        GameWin += OnGameFinished;
        GameFail += OnGameFinished;
        FinishEnter += OnFinishEntered;
    }

    private void OnGameFinished() => IsGameFinish = true;

    private void OnFinishEntered() => IsFinishEnter = true;
}
