using Mergefall.Platform;
using Mergefall.Platform.Assets;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Services;

/// <summary>
/// Picks the language asset that matches the device language (else English, else none) and asks every text
/// updater of the scene to write its text.
/// </summary>
public class LanguageInitializer : Component
{
    /// <summary>The resource folder of the language assets.</summary>
    public const string LanguagesFolder = "Languages";

    private static LanguageInitializer? instance;

    private LocalizationBase[] languages = [];
    private LocalizationBase? activeLanguage;
    private TextLanguageUpdater[] textUpdaters = [];

    /// <summary>
    /// The registered instance; else the first one in the scene; else a new "LanguageInitializer" that holds every
    /// language asset of the "Languages" folder.
    /// </summary>
    public static LanguageInitializer Instance
    {
        get
        {
            var world = World.Current ?? throw new InvalidOperationException("No world is current.");
            if (instance != null && !instance.IsDestroyed && instance.World == world)
            {
                return instance;
            }

            instance = world.FindFirst<LanguageInitializer>();
            if (instance == null)
            {
                instance = new SceneObject(world, nameof(LanguageInitializer)).AddComponent<LanguageInitializer>();
                instance.Languages = Assets.LoadAll<LocalizationBase>(LanguagesFolder);
            }

            return instance;
        }
    }

    public LocalizationBase[] Languages
    {
        get => languages;
        set => languages = value ?? [];
    }

    /// <summary>The language in force, or none when neither the device language nor English has an asset.</summary>
    public LocalizationBase? ActiveLanguage => activeLanguage;

    /// <summary>The updaters found by the last <see cref="UpdateActiveLanguage"/>.</summary>
    public IReadOnlyList<TextLanguageUpdater> TextUpdaters => textUpdaters;

    /// <summary>
    /// The active language's words for one of the game's English texts, for labels as they are made and toasts as
    /// they show; the text itself when no language is active.
    /// </summary>
    public static string Translate(string english)
    {
        if (World.Current == null)
        {
            return english;
        }

        var languages = Instance;
        if (languages.activeLanguage == null)
        {
            languages.Init(null);
        }

        return languages.activeLanguage?.Translate(english) ?? english;
    }

    /// <summary>Makes the given language active; with none, the device language's asset, else English's, else none.</summary>
    public void Init(LocalizationBase? selectedLanguage)
    {
        activeLanguage = selectedLanguage ?? Find(Application.SystemLanguage) ?? Find(SystemLanguage.English);
    }

    /// <summary>Chooses the language again and has every updater of the scene write its text.</summary>
    public void UpdateActiveLanguage()
    {
        Init(null);
        textUpdaters = [.. World.FindAll<TextLanguageUpdater>()];
        foreach (var updater in textUpdaters)
        {
            updater.UpdateText();
        }
    }

    // The first live one registers; one left from an earlier scene or world does not count.
    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed || instance.World != World)
        {
            instance = this;
        }
    }

    private LocalizationBase? Find(SystemLanguage language)
    {
        foreach (var asset in languages)
        {
            if (asset != null && asset.Language == language)
            {
                return asset;
            }
        }

        return null;
    }
}
