using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Services;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Templates;

/// <summary>
/// The level templates that the level assets name. Each root carries the level's <see cref="LevelController"/>
/// with its markers and grid settings; the play field's pieces are laid out around them.
/// </summary>
public static class LevelTemplates
{
    /// <summary>The template names, level 1 first.</summary>
    public static readonly string[] Names = ["Level1", "Level2", "Level3"];

    /// <summary>Registers every level template.</summary>
    public static void Register(TemplateLibrary templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        templates.Register(Names[0], () => Build(Names[0], gridWidth: 5, gridHeight: 5, PoolType.Brick));
        templates.Register(Names[1], () => Build(Names[1], gridWidth: 5, gridHeight: 6, PoolType.Brick2));
        templates.Register(Names[2], () => Build(Names[2], gridWidth: 6, gridHeight: 6, PoolType.Brick3));
    }

    private static SceneObject Build(string name, int gridWidth, int gridHeight, PoolType brickType)
    {
        var root = new SceneObject(name);
        var level = root.AddComponent<LevelController>();
        level.FloorBorder = Marker(root, "FloorBorder", new Vector3(0f, -3f, 0f));
        level.LeftBorder = Marker(root, "LeftBorder", new Vector3(-3.5f, -3.5f, 0f));
        level.PipeUpBorder = Marker(root, "PipeUpBorder", new Vector3(-3.5f, 5f, 0f));
        level.FreeFallBorder = Marker(root, "FreeFallBorder", new Vector3(0f, 4f, 0f));
        level.gridParent = Marker(root, "GridParent", new Vector3(0f, 1f, 0f));
        level.gridWidth = gridWidth;
        level.gridHeight = gridHeight;
        level.edgePadding = 0.5f;
        level.spacing = 0.1f;
        level.brickType = brickType;
        return root;
    }

    private static SceneObject Marker(SceneObject root, string name, Vector3 position)
    {
        var marker = new SceneObject(name, root.Transform);
        marker.Transform.LocalPosition = position;
        return marker;
    }
}
