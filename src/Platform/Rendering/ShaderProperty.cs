namespace Mergefall.Platform.Rendering;

/// <summary>
/// Interned material property names. A name maps to one small integer for the life of the process, so
/// lookups by id are plain integer compares; the ids of the common names are ready as fields.
/// </summary>
public static class ShaderProperty
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly List<string> Names = [];

    /// <summary>The main colour of most shaders.</summary>
    public static readonly int Color = ToId("_Color");

    /// <summary>The main colour of the lit and toon shaders.</summary>
    public static readonly int BaseColor = ToId("_BaseColor");

    /// <summary>The shadow-side colour of the toon shader.</summary>
    public static readonly int ShadeColor = ToId("_SColor");

    public static readonly int OutlineColor = ToId("_OutlineColor");

    /// <summary>Outline thickness in world units.</summary>
    public static readonly int OutlineWidth = ToId("_OutlineWidth");

    public static readonly int EmissionColor = ToId("_EmissionColor");

    /// <summary>The id of a property name, interned on first use (any thread).</summary>
    public static int ToId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Gate)
        {
            if (!Ids.TryGetValue(name, out var id))
            {
                id = Names.Count;
                Names.Add(name);
                Ids[name] = id;
            }

            return id;
        }
    }

    /// <summary>The name an id was made from.</summary>
    public static string NameOf(int id)
    {
        lock (Gate)
        {
            return id >= 0 && id < Names.Count ? Names[id] : throw new ArgumentOutOfRangeException(nameof(id));
        }
    }
}
