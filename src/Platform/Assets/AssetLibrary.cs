using System.Reflection;
using System.Text.Json;
using Mergefall.Platform.Audio;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Storage;

namespace Mergefall.Platform.Assets;

/// <summary>
/// The configuration assets of one world: JSON files under <see cref="ContentRoot"/>, loaded by path without
/// ".json" and cached, so every caller shares one instance (<see cref="LoadCopy{T}"/> gives a private one).
/// A file may name its type in a "$type" field (the class name, or the full name where two classes share
/// one); without it the file holds the type asked for. A field of type <see cref="Template"/> or
/// <see cref="AudioClip"/> holds a registered name and a field of an asset type holds that asset's path; all are
/// resolved at load time.
/// </summary>
public sealed class AssetLibrary : IWorldSystem, IReferenceResolver
{
    /// <summary>The field of an asset file that names the asset's class.</summary>
    public const string TypeField = "$type";

    private static readonly object TypesGate = new();
    private static readonly Dictionary<string, Type?> TypesByName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> ScannedAssemblies = [];

    // The shared framework's folder (the runtime's and ASP.NET Core's assemblies): built before this assembly, they
    // hold no asset class, and listing all their types would cost tens of milliseconds at the first lookup.
    private static readonly string? SharedFramework = SharedFrameworkFolder();

    private readonly Dictionary<string, Asset> _cache = new(StringComparer.Ordinal);
    private string _contentRoot = Path.GetFullPath(DefaultContentRoot);
    private World? _world;

    /// <summary>The root new worlds use: "content/Resources" beside the executable.</summary>
    public static string DefaultContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "content", "Resources");

    /// <summary>This world's content root. Changing it empties the cache.</summary>
    public string ContentRoot
    {
        get => _contentRoot;
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            _contentRoot = Path.GetFullPath(value);
            _cache.Clear();
        }
    }

    public void Attach(World world) => _world = world;

    /// <summary>The shared asset at <paramref name="path"/>, or null (logged) when there is none of that type.</summary>
    public T? Load<T>(string path) where T : Asset => (T?)Load(typeof(T), path, fresh: false);

    /// <summary>A new instance from the file at <paramref name="path"/>; the assets it names are the shared ones.</summary>
    public T? LoadCopy<T>(string path) where T : Asset => (T?)Load(typeof(T), path, fresh: true);

    /// <summary>The assets of type <typeparamref name="T"/> or derived in the folder and below, ordered by path.</summary>
    public T[] LoadAll<T>(string folder) where T : Asset
    {
        ArgumentNullException.ThrowIfNull(folder);
        var relative = Normalize(folder);
        var dir = relative == null ? null : FindEntry(relative, directory: true);
        if (dir == null)
        {
            Debug.LogWarning($"Asset folder \"{folder}\" not found under \"{_contentRoot}\".");
            return [];
        }

        var files = Directory.GetFiles(dir, "*.json", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        var found = new List<T>();
        foreach (var file in files)
        {
            if (LoadFile(file, typeof(T), fresh: false, quietOnOtherType: true) is T asset)
            {
                found.Add(asset);
            }
        }

        return [.. found];
    }

    /// <summary>Forgets the loaded assets, so the next load reads the files again.</summary>
    public void ClearCache() => _cache.Clear();

    /// <summary>Makes a class known to "$type" when its assembly was not loaded yet at the first lookup.</summary>
    public static void RegisterType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (TypesGate)
        {
            AddType(type);
        }
    }

    /// <summary>Resolves the names in asset fields: templates through the world, assets through this library.</summary>
    public object? Resolve(Type type, string name)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type == typeof(Template))
        {
            var template = _world?.Templates.Find(name);
            if (template == null)
            {
                Debug.LogWarning($"No template named \"{name}\" is registered; the field is left empty.");
            }

            return template;
        }

        if (type == typeof(AudioClip))
        {
            var clip = _world?.GetSystem<AudioClipLibrary>().Find(name);
            if (clip == null)
            {
                Debug.LogWarning($"No audio clip named \"{name}\" is registered; the field is left empty.");
            }

            return clip;
        }

        return typeof(Asset).IsAssignableFrom(type) ? Load(type, name, fresh: false) : null;
    }

    private Asset? Load(Type type, string path, bool fresh)
    {
        ArgumentNullException.ThrowIfNull(path);
        var relative = Normalize(path);
        var file = relative == null ? null : FindEntry(relative + ".json", directory: false);
        if (file == null)
        {
            Debug.LogWarning($"Asset \"{path}\" not found under \"{_contentRoot}\".");
            return null;
        }

        return LoadFile(file, type, fresh, quietOnOtherType: false);
    }

    private Asset? LoadFile(string file, Type requested, bool fresh, bool quietOnOtherType)
    {
        if (!fresh && _cache.TryGetValue(file, out var cached))
        {
            if (requested.IsInstanceOfType(cached))
            {
                return cached;
            }

            if (!quietOnOtherType)
            {
                Debug.LogWarning($"Asset \"{cached.Path}\" is a {cached.GetType().Name}, not a {requested.Name}.");
            }

            return null;
        }

        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Asset file \"{file}\" could not be read: {e.Message}");
            return null;
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            Debug.LogError($"Asset file \"{file}\" is not valid JSON: {e.Message}");
            return null;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Debug.LogError($"Asset file \"{file}\" does not hold a JSON object.");
                return null;
            }

            var type = TypeOf(doc.RootElement, requested, file);
            if (type == null)
            {
                return null;
            }

            if (!requested.IsAssignableFrom(type))
            {
                if (!quietOnOtherType)
                {
                    Debug.LogWarning($"Asset file \"{file}\" holds a {type.Name}, not a {requested.Name}.");
                }

                return null;
            }

            var asset = (Asset)Activator.CreateInstance(type)!;
            var relative = Path.GetRelativePath(_contentRoot, file).Replace('\\', '/');
            asset.Path = relative[..^".json".Length];
            asset.Name = Path.GetFileNameWithoutExtension(file);
            if (!fresh)
            {
                // Cached before its fields are read, so assets that name each other resolve to one another.
                _cache[file] = asset;
            }

            JsonRecord.Overwrite(doc.RootElement, asset, this);
            var problem = asset.CheckLoaded();
            if (problem != null)
            {
                _cache.Remove(file);
                Debug.LogError($"Asset \"{asset.Path}\" is refused: {problem}");
                return null;
            }

            return asset;
        }
    }

    private static Type? TypeOf(JsonElement root, Type requested, string file)
    {
        if (!root.TryGetProperty(TypeField, out var field))
        {
            if (requested.IsAbstract)
            {
                Debug.LogError($"Asset file \"{file}\" names no \"{TypeField}\" and {requested.Name} is abstract.");
                return null;
            }

            return requested;
        }

        var name = field.ValueKind == JsonValueKind.String ? field.GetString() : null;
        var type = string.IsNullOrEmpty(name) ? null : FindType(name, requested);
        if (type == null)
        {
            Debug.LogError($"Asset file \"{file}\" names an unknown type \"{name}\".");
        }

        return type;
    }

    /// <summary>
    /// Lists the asset classes of the assemblies loaded so far, as the first "$type" lookup would (a host calls it
    /// on a worker at start, so the first asset load does not pay for it); later lookups still list the assemblies
    /// loaded since.
    /// </summary>
    public static void PrepareTypeLookup()
    {
        lock (TypesGate)
        {
            foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            {
                ScanAssembly(assembly);
            }
        }
    }

    private static Type? FindType(string name, Type requested)
    {
        lock (TypesGate)
        {
            if (!ScannedAssemblies.Contains(requested.Assembly) || !TypesByName.ContainsKey(name))
            {
                ScanAssembly(requested.Assembly);
                foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
                {
                    ScanAssembly(assembly);
                }
            }

            return TypesByName.TryGetValue(name, out var type) ? type : null;
        }
    }

    private static void ScanAssembly(Assembly assembly)
    {
        if (!ScannedAssemblies.Add(assembly) || assembly.IsDynamic
            || (SharedFramework != null && assembly.Location.StartsWith(SharedFramework, StringComparison.Ordinal)))
        {
            return;
        }

        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }

        foreach (var t in types)
        {
            if (t != null && !t.IsAbstract && typeof(Asset).IsAssignableFrom(t))
            {
                AddType(t);
            }
        }
    }

    private static string? SharedFrameworkFolder()
    {
        // ".../shared/Microsoft.NETCore.App/<version>/System.Private.CoreLib.dll"; empty when the program is one file.
        var version = Path.GetDirectoryName(typeof(object).Assembly.Location);
        var shared = string.IsNullOrEmpty(version) ? null : Path.GetDirectoryName(Path.GetDirectoryName(version));
        return string.IsNullOrEmpty(shared) ? null : shared + Path.DirectorySeparatorChar;
    }

    private static void AddType(Type t)
    {
        TypesByName[t.FullName ?? t.Name] = t;
        // A short name shared by two classes resolves to neither: such files must use the full name.
        if (TypesByName.TryGetValue(t.Name, out var other) && other != t)
        {
            TypesByName[t.Name] = null;
        }
        else
        {
            TypesByName[t.Name] = t;
        }
    }

    /// <summary>The path with "/" between parts, or null (logged) when it leaves the content root.</summary>
    private static string? Normalize(string path)
    {
        var parts = path.Replace('\\', '/').Split('/', StringSplitOptions.RemoveEmptyEntries);
        foreach (var part in parts)
        {
            if (part is "." or "..")
            {
                Debug.LogWarning($"Asset path \"{path}\" may not leave the content root.");
                return null;
            }
        }

        return string.Join('/', parts);
    }

    /// <summary>
    /// The file or folder at a relative path: exactly as written, else matched part by part ignoring case
    /// (content is authored on case-insensitive file systems too).
    /// </summary>
    private string? FindEntry(string relative, bool directory)
    {
        var exact = relative.Length == 0 ? _contentRoot : Path.Combine(_contentRoot, relative);
        if (directory ? Directory.Exists(exact) : File.Exists(exact))
        {
            return exact;
        }

        if (!Directory.Exists(_contentRoot))
        {
            return null;
        }

        var current = _contentRoot;
        var parts = relative.Split('/');
        for (var i = 0; i < parts.Length; i++)
        {
            var last = i == parts.Length - 1;
            var candidates = last && !directory ? Directory.GetFiles(current) : Directory.GetDirectories(current);
            string? match = null;
            foreach (var c in candidates)
            {
                if (string.Equals(Path.GetFileName(c), parts[i], StringComparison.OrdinalIgnoreCase))
                {
                    match = c;
                    break;
                }
            }

            if (match == null)
            {
                return null;
            }

            current = match;
        }

        return current;
    }
}
