using Mergefall.Platform.Scene;

namespace Mergefall.Game.Ext;

/// <summary>Small helpers over arrays and lists of scene objects and records.</summary>
public static class HelpfulExt
{
    /// <summary>Sets every element's active flag, in array order.</summary>
    public static void SetActiveElements(SceneObject?[] elements, bool isActive)
    {
        ArgumentNullException.ThrowIfNull(elements);
        foreach (var element in elements)
        {
            element?.SetActive(isActive);
        }
    }

    /// <summary>The first element that matches, or the element type's default value.</summary>
    public static T? Find<T>(T[] array, Predicate<T> match)
    {
        ArgumentNullException.ThrowIfNull(array);
        ArgumentNullException.ThrowIfNull(match);
        foreach (var item in array)
        {
            if (match(item))
            {
                return item;
            }
        }

        return default;
    }

    /// <summary>Calls the action on every element in order.</summary>
    public static void ForEach<T>(T[] array, Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(array);
        ArgumentNullException.ThrowIfNull(action);
        foreach (var item in array)
        {
            action(item);
        }
    }

    /// <summary>True when an element matches; false for a missing list.</summary>
    public static bool Contains<T>(IList<T>? list, Predicate<T> match)
    {
        ArgumentNullException.ThrowIfNull(match);
        if (list == null)
        {
            return false;
        }

        for (var i = 0; i < list.Count; i++)
        {
            if (match(list[i]))
            {
                return true;
            }
        }

        return false;
    }
}
