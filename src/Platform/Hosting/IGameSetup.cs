namespace Mergefall.Platform.Hosting;

/// <summary>
/// The one entry through which a game plugs into a host: it registers its scenes, templates and systems
/// into a fresh world before the host loads the first scene. Window, headless runs and tests share it.
/// </summary>
public interface IGameSetup
{
    /// <summary>The scene the host loads when the command line names none.</summary>
    int FirstScene => 0;

    /// <summary>Registers everything the game needs into <paramref name="world"/>; called once, before any scene loads.</summary>
    void Register(World world, LaunchSettings settings);
}
