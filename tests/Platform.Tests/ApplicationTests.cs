/*
 * Checks the static Application surface against the ApplicationState and clock of the headless
 * host's world. The constructor installs a URL handler that records what it is given and reports
 * success, so a test can tell an address that was refused early from one that reached the host.
 * Other tests raise focus and quit notices through the state object, as a host would, and look at
 * what subscribers see. Locale parsing is checked on its own, without the host.
 */
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Storage;

namespace Mergefall.Platform.Tests;

public sealed class ApplicationTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ApplicationState _state;
    private readonly List<string> _opened = [];

    public ApplicationTests()
    {
        _state = _host.World.GetSystem<ApplicationState>();
        _state.UrlHandler = url =>
        {
            _opened.Add(url);
            return true;
        };
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("https", "https://example.com/store?id=1", true)]
    [InlineData("http", "http://example.org", true)]
    [InlineData("upper-case scheme", "HTTPS://example.com/", true)]
    [InlineData("file", "file:///etc/passwd", false)]
    [InlineData("script", "javascript:alert(1)", false)]
    [InlineData("mail", "mailto:someone@example.com", false)]
    [InlineData("store scheme", "market://details?id=x", false)]
    [InlineData("relative", "example.com", false)]
    [InlineData("empty", "", false)]
    [InlineData("null", null, false)]
    public void OnlyHttpAndHttpsAddressesReachTheHost(string name, string? url, bool opens)
    {
        _ = name;
        // The return value and the recorded calls are checked together: a refused address must
        // give false and also never reach the handler. The scheme test ignores case, and a missing
        // scheme or a null is refused without an exception.
        Assert.Equal(opens, Application.OpenUrl(url));
        Assert.Equal(opens ? 1 : 0, _opened.Count);
    }

    [Fact]
    public void OpeningFailsWhenTheHostCannotOpenOrThrows()
    {
        _state.UrlHandler = null;
        Assert.False(Application.OpenUrl("https://example.com"));

        // An exception from the handler is turned into the same false as having no handler.
        _state.UrlHandler = _ => throw new InvalidOperationException("no browser");
        Assert.False(Application.OpenUrl("https://example.com"));
    }

    [Fact]
    public void FocusChangesAreRaisedOnceEachAndSurviveAFailingHandler()
    {
        var seen = new List<bool>();
        // The failing handler is subscribed first on purpose. A plain multicast call would stop at
        // its exception, so the second handler sees the changes only if subscribers are called
        // separately.
        Application.FocusChanged += _ => throw new InvalidOperationException("bad handler");
        Application.FocusChanged += seen.Add;

        _state.SetFocus(false);
        // Repeating the current focus value raises nothing, so three calls give two events.
        _state.SetFocus(false);
        _state.SetFocus(true);

        Assert.Equal([false, true], seen);
        Assert.True(Application.IsFocused);
    }

    [Fact]
    public void QuittingRaisesTheEventThenSavesThePreferences()
    {
        using var dir = new TempFolder();
        _host.World.GetSystem<DataFolder>().FolderPath = dir.Path;
        // The value is written inside the event, so it reaches the disk only if saving comes after
        // the subscribers have run. Reading through a new PreferenceStore below bypasses anything
        // held in memory.
        Application.Quitting += () => Prefs.SetInt("saved at quit", 1);

        _state.NotifyQuitting();

        Assert.Equal(1, new PreferenceStore(dir.Path).GetInt("saved at quit"));
        Assert.Equal(dir.Path, Application.PersistentDataPath);
    }

    [Fact]
    public void TheFrameRateIsTheWorldClocksSetting()
    {
        Application.TargetFrameRate = 30;
        Assert.Equal(30, _host.World.Clock.TargetFrameRate);
    }

    [Fact]
    public void QuitAsksTheWorldToClose()
    {
        Assert.False(Application.IsQuitRequested);
        // Quitting sets a request on the world and returns; the test carries on and can read the
        // flag.
        Application.Quit();
        Assert.True(_host.World.QuitRequested);
    }

    [Theory]
    [InlineData("plain", "tr", SystemLanguage.Turkish)]
    [InlineData("POSIX locale", "tr_TR.UTF-8", SystemLanguage.Turkish)]
    [InlineData("culture name", "pt-BR", SystemLanguage.Portuguese)]
    [InlineData("modifier", "de_DE@euro", SystemLanguage.German)]
    [InlineData("language list", "fr:en", SystemLanguage.French)]
    [InlineData("simplified Chinese", "zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("traditional by region", "zh_TW", SystemLanguage.ChineseTraditional)]
    [InlineData("traditional by script", "zh-Hant", SystemLanguage.ChineseTraditional)]
    [InlineData("not listed", "eo", SystemLanguage.Unknown)]
    [InlineData("C locale", "C.UTF-8", null)]
    [InlineData("POSIX", "POSIX", null)]
    [InlineData("empty", "", null)]
    public void LocaleNamesMapToLanguages(string name, string locale, SystemLanguage? expected)
    {
        _ = name;
        // Two kinds of failure are kept apart: null means the locale names no language, as with
        // "C" or an empty string, while Unknown means it names one that is not in the list. For
        // Chinese, either the region (TW) or the script (Hant) selects the traditional form.
        Assert.Equal(expected, LanguageDetector.FromLocale(locale));
    }
}
