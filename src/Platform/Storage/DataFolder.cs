namespace Mergefall.Platform.Storage;

/// <summary>
/// The persistent data folder of a world: preferences, saved games, recorder files and the log live here.
/// Each world has its own (so tests run in isolated folders); it starts at <see cref="DefaultPath"/>.
/// The folder is created when something is about to be written. Preference changes are handed to the background
/// writer at the end of every frame that made one, saved records (<see cref="Record"/>) at each change, and both
/// are written at once, so a hard kill loses at most the changes of the last moment.
/// </summary>
public sealed class DataFolder : IWorldSystem, IDisposable
{
    private string _folderPath = Path.GetFullPath(DefaultPath);
    private readonly List<RecordFile> _records = [];
    private PreferenceStore? _preferences;

    /// <summary>The folder new worlds use: the host sets it from <c>--data-dir</c>; else the user's local application data + "Mergefall".</summary>
    public static string DefaultPath { get; set; } = SystemDefault();

    /// <summary>The data folder of the current world.</summary>
    public static DataFolder Current =>
        (World.Current ?? throw new InvalidOperationException("No world is current.")).GetSystem<DataFolder>();

    /// <summary>This world's folder. Changing it drops the preference store read from the old folder.</summary>
    public string FolderPath
    {
        get => _folderPath;
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            var full = Path.GetFullPath(value);
            if (full == _folderPath)
            {
                return;
            }

            if (_preferences is { IsDirty: true })
            {
                Debug.LogWarning($"Unsaved preferences of \"{_folderPath}\" are dropped: the data folder moved to \"{full}\".");
            }

            // The old folder's writes in flight finish before anything can use or remove it.
            _preferences?.WaitForWrites();
            WaitForRecords();
            _records.Clear();
            _folderPath = full;
            _preferences = null;
        }
    }

    /// <summary>Raised with the file and the reason the first time a write of this folder's preferences fails (after each success).</summary>
    public event Action<string, string>? SaveFailed;

    /// <summary>The preference store of this folder, read from its "prefs.json" on first use.</summary>
    public PreferenceStore Preferences => _preferences ?? OpenPreferences();

    /// <summary>Creates the folder if it is missing and returns its path.</summary>
    public string Ensure()
    {
        Directory.CreateDirectory(_folderPath);
        return _folderPath;
    }

    /// <summary>
    /// The full path of a file (or sub-folder) in the data folder; the data folder itself is created when it can be.
    /// When it cannot (a file in its place, no right to create it), the path is still given, and the operation on
    /// the file then fails with its own error, which its caller handles.
    /// </summary>
    public string GetPath(string relativePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(relativePath);
        try
        {
            Ensure();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Checked again at every call: the folder may become usable while the game runs.
        }

        return Path.Combine(_folderPath, relativePath);
    }

    /// <summary>
    /// The record file of <paramref name="relativePath"/> in this folder (one per path, made on first use); its
    /// writes are reported at the end of each frame and waited for by <see cref="SaveAll"/> and disposal.
    /// </summary>
    public RecordFile Record(string relativePath)
    {
        var path = GetPath(relativePath);
        foreach (var record in _records)
        {
            if (record.FilePath == path)
            {
                return record;
            }
        }

        var made = new RecordFile(path);
        _records.Add(made);
        return made;
    }

    /// <summary>
    /// Waits for the record writes handed over, then saves the preferences if they were read and changed and
    /// waits for that write (the host calls this when the game quits).
    /// </summary>
    public void SaveAll()
    {
        WaitForRecords();
        _preferences?.Save();
    }

    /// <summary>
    /// Waits for the record and preference writes already handed to the background writer (a world that ends
    /// leaves its folder complete); preference changes not yet handed over are not written.
    /// </summary>
    public void Dispose()
    {
        WaitForRecords();
        _preferences?.WaitForWrites();
    }

    /// <summary>
    /// Deletes what interrupted writes left in the folder (their temporary files); the host calls this at start,
    /// before anything is written. Returns how many were removed; a folder that cannot be searched counts none.
    /// </summary>
    public int RemoveStaleTemporaries()
    {
        try
        {
            return AtomicFile.RemoveStaleTemporaries(_folderPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Could not look for unfinished writes in \"{_folderPath}\": {e.Message}");
            return 0;
        }
    }

    // One snapshot per frame, after every component's LateUpdate: a burst of changes costs one write, and a
    // frame without changes or finished writes costs two field tests.
    void IWorldSystem.OnLateUpdate()
    {
        if (_preferences is { NeedsFlush: true } preferences)
        {
            preferences.Flush();
        }

        foreach (var record in _records)
        {
            if (record.NeedsReport)
            {
                record.Report();
            }
        }
    }

    private void WaitForRecords()
    {
        foreach (var record in _records)
        {
            record.WaitForWrites();
        }
    }

    private PreferenceStore OpenPreferences()
    {
        var store = new PreferenceStore(_folderPath);
        store.SaveFailed += reason => SaveFailed?.Invoke(store.FilePath, reason);
        _preferences = store;
        return store;
    }

    private static string SystemDefault()
    {
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(local))
        {
            local = AppContext.BaseDirectory;
        }

        return Path.GetFullPath(Path.Combine(local, "Mergefall"));
    }
}
