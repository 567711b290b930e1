using System.ComponentModel;
using System.Reflection;
using Mergefall.Platform;
using Mergefall.Platform.Storage;

namespace Mergefall.Game.Services;

/// <summary>The service layer's small file routines in the data folder, its log hook and enum descriptions.</summary>
public static class VexlonSDKUtils
{
    /// <summary>Whether the data folder holds a file of that name.</summary>
    public static bool IsFileExists(string filename) => TextFiles.Exists(DataFolder.Current.GetPath(filename));

    /// <summary>The whole file, or null (with the reason in the debug log) when it cannot be read.</summary>
    public static string? ReadFile(string filename)
    {
        try
        {
            return TextFiles.ReadAllText(DataFolder.Current.GetPath(filename));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Debug.LogWarning($"\"{filename}\" could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Replaces the file with the text, atomically; a failure is logged and nothing else happens.</summary>
    public static void SaveFile(string filename, string text)
    {
        try
        {
            TextFiles.WriteAllText(DataFolder.Current.GetPath(filename), text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Debug.LogWarning($"\"{filename}\" could not be saved: {e.Message}");
        }
    }

    /// <summary>The service layer's log hook: it takes the text and writes it nowhere.</summary>
    public static void LogMessage(string message) => _ = message;

    /// <summary>The description attribute's text of the enum member, or the member's name.</summary>
    public static string ToDescription(Enum value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var name = value.ToString();
        var field = value.GetType().GetField(name, BindingFlags.Public | BindingFlags.Static);
        return field?.GetCustomAttribute<DescriptionAttribute>()?.Description ?? name;
    }
}
