/*
 * Tests PrefManager, the static access layer for stored progress, currency, audio and flags,
 * together with the VexUtil currency helpers. Values go through Prefs into the PreferenceStore of
 * the current DataFolder, which GameFixture supplies for each test. Setters store first and then
 * raise ActionManager events, so the tests check both the stored value and how often listeners are
 * called. Two tests read the values back through a new store or a new host to show that they
 * reached the disk.
 */
using Mergefall.Game.Core;
using Mergefall.Game.Services;
using Mergefall.Platform.Storage;

namespace Mergefall.Game.Tests.Services;

public sealed class PrefManagerTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void AFreshInstallReadsTheDefaults()
    {
        Assert.Equal(1, PrefManager.GetLevel());
        Assert.Equal(0, PrefManager.GetMoney());
        Assert.Equal(100, PrefManager.GetDiamond());
        Assert.Equal((1, 1, 1), (PrefManager.GetSound(), PrefManager.GetMusic(), PrefManager.GetVibration()));
        Assert.True(PrefManager.IsSoundFXActive());
        Assert.True(PrefManager.IsMusicActive());
        Assert.Equal((1f, 1f), (PrefManager.GetSoundFXVolume(), PrefManager.GetMusicVolume()));
        Assert.False(PrefManager.IsPushNotificationActive());
        Assert.False(PrefManager.IsByPass());
        Assert.False(PrefManager.IsCoffeeBreakPanelTutoPlayed);
        Assert.False(PrefManager.IsRateUsRequested());
        Assert.Equal(0, PrefManager.AdvertisementTicket);
        // The ticket count was read on the line before, so this also shows that reading a missing
        // value doesn't create its key.
        Assert.False(PrefManager.HasAdvertisementTicketKey());
        Assert.False(PrefManager.IsCPActivated());
        Assert.Equal(0, PrefManager.GetCPCancelCount());
        // With no stored date, the far end of the calendar is returned, so a missing date reads as
        // later than any real one.
        Assert.Equal(new DateTime(9999, 12, 31, 23, 59, 59), PrefManager.GetFirstOpenTime());
        // All the reads above must leave the store empty: defaults are returned, not written.
        Assert.Equal(0, DataFolder.Current.Preferences.Count);
    }

    /// <summary>
    /// Sums that leave the int range stop at its end: int.MaxValue - 5 plus int.MaxValue gives
    /// int.MaxValue. Zero is no floor, so 10 - 25 gives -15.
    /// </summary>
    [Theory]
    [InlineData("money up past the top", CurrencyType.Gold, int.MaxValue, 1, int.MaxValue)]
    [InlineData("money up by the largest step", CurrencyType.Gold, int.MaxValue - 5, int.MaxValue, int.MaxValue)]
    [InlineData("money down past the bottom", CurrencyType.Gold, int.MinValue + 1, -2, int.MinValue)]
    [InlineData("money spent below zero", CurrencyType.Gold, 10, -25, -15)]
    [InlineData("diamonds up past the top", CurrencyType.Diamond, int.MaxValue, 1, int.MaxValue)]
    [InlineData("diamonds down past the bottom", CurrencyType.Diamond, int.MinValue, int.MinValue, int.MinValue)]
    public void CurrencyStopsAtTheEndsOfTheIntRangeInsteadOfWrapping(string name, CurrencyType type, int start, int delta, int expected)
    {
        _ = name;
        var events = 0;
        VexUtil.AddCurrencyListener(type, () => events++);
        if (type == CurrencyType.Gold)
        {
            PrefManager.SetMoney(start);
        }
        else
        {
            PrefManager.SetDiamond(start);
        }

        VexUtil.ChangeCurrency(type, delta);

        // Two events: one from the setter and one from the change. A change stopped at the limit
        // still raises its event, even when the value stays the same, as with int.MaxValue + 1.
        Assert.Equal((expected, 2), (VexUtil.GetCurrency(type), events));
    }

    [Fact]
    public void AChangeIsOnTheDiskAfterTheFrameThatMadeIt()
    {
        PrefManager.ChangeMoney(150);
        PrefManager.SetLevel(3);
        // Changes are handed over for writing as the frame runs, and the write may finish later,
        // so the test steps a frame and then waits for pending writes.
        _game.Host.StepFrame();
        DataFolder.Current.Preferences.WaitForWrites();

        // A separate store on the same folder has to load from the file, so it can't answer from
        // the first store's memory.
        var stored = new PreferenceStore(DataFolder.Current.FolderPath);
        Assert.Equal((150, 3), (stored.GetInt(VexUtil.PKEY_MONEY), stored.GetInt(VexUtil.PKEY_LEVEL)));
    }

    [Fact]
    public void AdTicketsRefuseNegativeValuesSilently()
    {
        var events = 0;
        ActionManager.AdvertisementTicketCountChanged += () => events++;
        PrefManager.AdvertisementTicket = 3;
        // A refused value neither changes the count nor raises the event, which is why just one
        // event has been counted so far. Zero is accepted and raises the second.
        PrefManager.AdvertisementTicket = -1;

        Assert.Equal(3, PrefManager.AdvertisementTicket);
        Assert.Equal(1, events);
        PrefManager.AdvertisementTicket = 0;
        Assert.Equal((0, 2), (PrefManager.AdvertisementTicket, events));
    }

    /// <summary>
    /// These flags are on only when the stored number is exactly 1. A reader changed to "not zero"
    /// would fail here on the 2.
    /// </summary>
    [Theory]
    [InlineData("sound effects", PrefManager.PKEY_SOUND_FX_STATE)]
    [InlineData("music", "Music_state")]
    [InlineData("push notifications", "push_notification_status")]
    [InlineData("bypass", VexUtil.PKEY_BYPASS)]
    [InlineData("coffee-break tutorial", PrefManager.COFFEE_BREAK_PANEL_TUTO)]
    [InlineData("rate-us request", PrefManager.RATE_US_REQUEST_PREF)]
    [InlineData("cross-promotion activated", PrefManager.CROSS_PROMO_ACTIVATED)]
    public void AStoredFlagOfTwoReadsAsOff(string name, string key)
    {
        _ = name;
        Prefs.SetInt(key, 2);
        Assert.False(ReadFlag(key));
        Prefs.SetInt(key, 1);
        Assert.True(ReadFlag(key));
    }

    [Fact]
    public void FlagSettersStoreOneOrZero()
    {
        PrefManager.SetPushNotification(true);
        PrefManager.IsCoffeeBreakPanelTutoPlayed = true;
        PrefManager.SetRateUsRequested(true);
        PrefManager.CPActivated();
        PrefManager.SetMusicActive(false);
        // The fallback of -1 tells a key that was never written from a stored 0, which matters for
        // the music flag.
        Assert.Equal(
            [1, 1, 1, 1, 0],
            new[] { "push_notification_status", "coffee_break_panel_tuto", "rate_us_request_pref", "cp_activated", "Music_state" }
                .Select(k => Prefs.GetInt(k, -1)));
    }

    [Fact]
    public void MoneyChangesStoreAndRaiseOnce()
    {
        PrefManager.SetMoney(10);
        Assert.Equal(10, PrefManager.GetMoney());

        // Listening starts after SetMoney, so its event isn't counted. The handler reads the money
        // back, which shows the new value is stored before the event: 10 - 25 = -15, then -15 + 5
        // = -10. The MenuXP change must not raise the money event.
        var events = new List<int>();
        ActionManager.OnMoneyChanged += () => events.Add(PrefManager.GetMoney());
        PrefManager.ChangeMoney(-25);
        VexUtil.ChangeCurrency(CurrencyType.Gold, 5);
        VexUtil.ChangeCurrency(CurrencyType.MenuXP, 5);

        Assert.Equal([-15, -10], events);
    }

    [Fact]
    public void LevelOperationsHaveNoLowerBound()
    {
        // A fresh install is at level 1, so this goes to 0 without being stopped. Two increments
        // give 2, and the reset returns to 1, not 0.
        PrefManager.DecrementLevel();
        Assert.Equal(0, PrefManager.GetLevel());
        PrefManager.IncrementLevel();
        PrefManager.IncrementLevel();
        Assert.Equal(2, PrefManager.GetLevel());
        PrefManager.ResetLevel();
        Assert.Equal(1, PrefManager.GetLevel());
    }

    [Fact]
    public void AudioSettersAnnounceWhichAndTheVolume()
    {
        var heard = new List<(SettingButtonType, float)>();
        ActionManager.OnAudioSliderChanged += (type, volume) => heard.Add((type, volume));
        PrefManager.SetSoundFXVolume(0.25f);
        PrefManager.SetSoundFXActive(false);
        PrefManager.SetMusicVolume(0.5f);
        PrefManager.SetMusicActive(true);

        // Switching a channel on or off also announces its current volume, so each value appears
        // twice.
        Assert.Equal(
            [(SettingButtonType.SoundFX, 0.25f), (SettingButtonType.SoundFX, 0.25f), (SettingButtonType.Music, 0.5f), (SettingButtonType.Music, 0.5f)],
            heard);
        // Sound is off although its volume is still 0.25: state and volume are stored separately,
        // and switching off doesn't zero the volume.
        Assert.False(VexUtil.IsActive(SettingButtonType.SoundFX));
        Assert.True(VexUtil.IsActive(SettingButtonType.Music));
    }

    [Fact]
    public void TheFirstOpenDateIsStoredOnlyWithAnOnlineTime()
    {
        var called = 0;
        PrefManager.SetFirstOpenDate(() => called++);
        // Without an online time nothing is stored and the callback isn't run, so a caller can't
        // count on it being called.
        Assert.Equal(0, called);
        Assert.False(Prefs.HasKey(PrefManager.CROSS_PROMO_FIRST_OPEN_DATE));

        // A whole number of seconds, so the date can be compared exactly after its trip through
        // text.
        var online = new DateTime(2024, 3, 5, 14, 30, 15);
        PrefManager.StoreFirstOpenDate(online, () => called++);
        Assert.Equal(1, called);
        Assert.Equal(online, PrefManager.GetFirstOpenTime());

        Prefs.SetString(PrefManager.CROSS_PROMO_FIRST_OPEN_DATE, "not a date");
        // Unreadable text gives DateTime.MinValue, while a missing key gives the year 9999; the
        // two cases sort to opposite ends.
        Assert.Equal(DateTime.MinValue, PrefManager.GetFirstOpenTime());
    }

    [Fact]
    public void PreferencesPersistThroughTheStoreFile()
    {
        PrefManager.SetLevel(4);
        PrefManager.SetMoney(1500);
        Assert.True(Prefs.Save());

        // The new host takes over as the current world, so the static PrefManager now reads from
        // its DataFolder. Pointing that at the first game's path makes it load the saved file.
        using var next = new Platform.Hosting.HeadlessHost();
        next.World.GetSystem<DataFolder>().FolderPath = _game.DataPath;
        Assert.Equal((4, 1500), (PrefManager.GetLevel(), PrefManager.GetMoney()));
    }

    /// <summary>
    /// Maps a key to the reader that uses it. The last arm takes any key not listed, so a new
    /// theory case without its own arm would test IsCPActivated instead.
    /// </summary>
    private static bool ReadFlag(string key) => key switch
    {
        PrefManager.PKEY_SOUND_FX_STATE => PrefManager.IsSoundFXActive(),
        "Music_state" => PrefManager.IsMusicActive(),
        "push_notification_status" => PrefManager.IsPushNotificationActive(),
        VexUtil.PKEY_BYPASS => PrefManager.IsByPass(),
        PrefManager.COFFEE_BREAK_PANEL_TUTO => PrefManager.IsCoffeeBreakPanelTutoPlayed,
        PrefManager.RATE_US_REQUEST_PREF => PrefManager.IsRateUsRequested(),
        _ => PrefManager.IsCPActivated(),
    };
}
