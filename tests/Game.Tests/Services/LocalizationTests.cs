/*
 * Covers how a language is chosen, how texts are swapped, and whether the shipped language assets
 * are complete. LanguageInitializer picks a LocalizationBase from the device language,
 * TextLanguageUpdater puts words into labels or meshes, and Translate maps an English text to the
 * same field of another language. Some tests use small assets made in memory, others load the
 * shipped ones and walk their string fields by reflection. The device language is set on
 * ApplicationState before the code that depends on it runs.
 */
using Mergefall.Game.Core;
using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Tests.Services;

public sealed class LocalizationTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Fills a single text, which then serves as the marker of which asset was chosen.
    /// </summary>
    private static LocalizationBase Asset(SystemLanguage language, string sound) => new() { language = language, SOUND = sound };

    [Theory]
    [InlineData("device language present", SystemLanguage.German, "TON")]
    [InlineData("device language absent: English", SystemLanguage.Japanese, "SOUND")]
    public void TheDeviceLanguageIsChosenElseEnglish(string @case, SystemLanguage device, string expected)
    {
        // The label is there to name the row in the test output; this line merely makes use of the
        // parameter.
        Assert.NotNull(@case);
        _game.World.GetSystem<ApplicationState>().SystemLanguage = device;
        var languages = new SceneObject("Languages").AddComponent<LanguageInitializer>();
        // English stands neither first nor last, so a fallback that simply took the first or last
        // asset would fail the Japanese row.
        languages.Languages = [Asset(SystemLanguage.French, "SON"), Asset(SystemLanguage.English, "SOUND"), Asset(SystemLanguage.German, "TON")];

        languages.Init(null);

        Assert.Equal(expected, languages.ActiveLanguage!.SOUND);
    }

    [Fact]
    public void WithoutAnEnglishAssetAnUnservedDeviceLanguageLeavesNoneActive()
    {
        _game.World.GetSystem<ApplicationState>().SystemLanguage = SystemLanguage.Japanese;
        var languages = new SceneObject("Languages").AddComponent<LanguageInitializer>();
        languages.Languages = [Asset(SystemLanguage.French, "SON")];

        languages.Init(null);
        // French is the only asset, yet it is not taken as a substitute: the fallback is English
        // or nothing, so ActiveLanguage can be null after Init.
        Assert.Null(languages.ActiveLanguage);

        var given = Asset(SystemLanguage.Italian, "SUONO");
        // An asset passed to Init wins over the device language, which is still Japanese here, and
        // it need not be in the Languages array.
        languages.Init(given);
        Assert.Same(given, languages.ActiveLanguage);
    }

    [Fact]
    public void TheFirstUpdaterMakesTheInitializerWithTheShippedLanguages()
    {
        _game.World.GetSystem<ApplicationState>().SystemLanguage = SystemLanguage.Spanish;
        // No initializer exists in the world yet; adding the first updater must create one, named
        // and reachable through Instance.
        new SceneObject("Text").AddComponent<TextLanguageUpdater>();

        var created = Assert.Single(_game.World.FindAll<LanguageInitializer>());
        Assert.Equal("LanguageInitializer", created.SceneObject.Name);
        Assert.Same(created, LanguageInitializer.Instance);
        Assert.True(created.Languages.Length >= 4);

        // Choosing the language gives the Spanish text, and the single entry in TextUpdaters shows
        // that the updater has registered itself with the initializer it caused to be made.
        created.UpdateActiveLanguage();
        Assert.Equal("SONIDO", created.ActiveLanguage!.SOUND);
        Assert.Single(created.TextUpdaters);
    }

    [Fact]
    public void EveryShippedLanguageFillsEveryText()
    {
        var languages = Platform.Assets.Assets.LoadAll<LocalizationBase>(LanguageInitializer.LanguagesFolder);
        Assert.Contains(languages, l => l.Language == SystemLanguage.English);
        // Equal counts mean no two assets claim the same language, which would leave the choice
        // between them to load order.
        Assert.Equal(languages.Length, languages.Select(l => l.Language).Distinct().Count());
        foreach (var language in languages)
        {
            // Reflection covers every public string field, so a text added to LocalizationBase is
            // checked in each language without touching this test.
            foreach (var field in typeof(LocalizationBase).GetFields().Where(f => f.FieldType == typeof(string)))
            {
                Assert.False(string.IsNullOrEmpty((string?)field.GetValue(language)), $"{language.Name}: {field.Name} is empty");
            }
        }
    }

    [Fact]
    public void NewTextContentKeepsTwoOfThreePartsAndOnlyTheLabelsGetIt()
    {
        var obj = new SceneObject("Text");
        var label = new SceneObject("Label", obj.Transform).AddComponent<Label>();
        var mesh = new SceneObject("Mesh", obj.Transform).AddComponent<TextMesh>();
        mesh.Text = "untouched";
        var updater = obj.AddComponent<TextLanguageUpdater>();
        updater.texts = [label];
        updater.textMeshes = [mesh];

        // The semicolon separates lines: the first two parts are joined by a line break and the
        // third is dropped.
        updater.SetNewTextContent("FREE;COINS;DROPPED");

        Assert.Equal("FREE\nCOINS", label.Text);
        Assert.Equal(0.85f, label.LineSpacing);
        Assert.Equal(55, label.MaxSize);
        // While the updater has a label, its mesh is left alone, although it is listed too.
        Assert.Equal("untouched", mesh.Text);

        // With no labels left, the content goes to the mesh. A text without a semicolon is used
        // whole.
        updater.texts = [];
        updater.SetNewTextContent("ONE");
        Assert.Equal("ONE", mesh.Text);
        Assert.Equal(0.85f, mesh.LineSpacing);
    }

    [Fact]
    public void EachGameTextTranslatesToItsOwnFieldInEveryLanguage()
    {
        var languages = Platform.Assets.Assets.LoadAll<LocalizationBase>(LanguageInitializer.LanguagesFolder);
        var english = languages.Single(l => l.Language == SystemLanguage.English);
        var fields = typeof(LocalizationBase).GetFields().Where(f => f.FieldType == typeof(string)).ToArray();
        foreach (var language in languages)
        {
            foreach (var field in fields)
            {
                var text = (string)field.GetValue(english)!;
                var words = language.Translate(text);
                // Translate gets only the English words, not the field. If two fields shared the
                // same English text but differed in another language, one of them would come back
                // with the other's words and fail here. A text returned unchanged is accepted.
                Assert.True(words == text || words == (string)field.GetValue(language)!, $"{language.Name}: \"{text}\" shows as \"{words}\", not its {field.Name}");
            }

            // Text that matches no field must come back as it was, so a caller can pass any string
            // through.
            Assert.Equal("not a text of the game", language.Translate("not a text of the game"));
        }
    }

    [Fact]
    public void InGermanTheGameScreenAndItsToastsSpeakGermanWhileTheHubKeepsTheEnglishText()
    {
        // Must come before the scene is entered, because the labels are checked after a single
        // frame.
        _game.World.GetSystem<ApplicationState>().SystemLanguage = SystemLanguage.German;
        _game.EnterGameScene(frames: 1);
        var labels = _game.World.FindAll<Label>(includeInactive: true).Select(l => l.Text).ToHashSet();
        foreach (var words in new[] { "TIPPEN ZUM SPIELEN", "FEUERRATE", "Kugel", "Stein", "Stufe", "MAX", "LEVEL GESCHAFFT!", "WEITER", "LEVEL VERLOREN", "NOCHMAL", "KAFFEEPAUSE", "Verbindung verloren", "Zieh den Stein auf das leuchtende Feld" })
        {
            Assert.Contains(words, labels);
        }

        var shown = new List<string>();
        // Adds a second listener beside the toast's own. It records what the event carries, which
        // stays English, while the toast shows German: the translation happens in the toast and
        // other listeners do not see it.
        ActionManager.ShowToastMessage += shown.Add;
        ActionManager.ShowToastMessage!("Ad is not ready!");
        var toast = _game.World.FindFirst<ToastMessage>(includeInactive: true)!;
        Assert.Equal("Werbung ist nicht bereit!", toast.toastMessageText.Text);
        Assert.Equal(["Ad is not ready!"], shown);
    }
}
