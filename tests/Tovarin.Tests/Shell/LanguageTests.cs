/*
 * Checks how the display language is chosen and how it reaches the screen. The mapping tests call
 * SystemLanguage with plain values, the table tests build a LocalizationManager or parse the
 * shipped tables, and the last two run a whole BoardWorld and read its labels by node path. A
 * choice stored under LanguageKey beats the system language, and English fills in for a missing
 * key, table or name.
 */
using Tovarin.Engine.Logging;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Ui;
using Tovarin.Host;
using Tovarin.Shell;
using Tovarin.Tests.Board;
using Tovarin.Views;
using Xunit;
using static Tovarin.Tests.PopupViews.Popups;

namespace Tovarin.Tests.Shell;

public sealed class LanguageTests
{
    private const string Share = "Canvas/MainView/Btns/Share/Text";
    private const string Options = "Canvas/OptionsView/Bg/";

    /// <summary>
    /// A path whose node has no Text throws here, so a mistyped path cannot pass for an empty
    /// label.
    /// </summary>
    private static string Words(BoardWorld w, string path) => Node(w, path).GetComponent<Text>()!.Content;

    /// <summary>
    /// The variables rank LC_ALL, LC_MESSAGES, LANG, and the first one that is set decides alone.
    /// Region, encoding and modifier do not change the outcome in these rows: "fr_CA.UTF-8" gives
    /// French and "ru_RU@euro" gives Russian. A language without a table gives null, not English,
    /// which leaves the fallback to the caller.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", null, null, "German")]
    [InlineData(null, "fr_CA.UTF-8", "en_US.UTF-8", "French")]   // LC_MESSAGES before LANG
    [InlineData(null, null, "pt_BR", "BrazilianPortuguese")]
    [InlineData(null, null, "pt_PT.UTF-8", "BrazilianPortuguese")] // the one Portuguese table
    [InlineData(null, null, "es-MX", "Spanish")]
    [InlineData(null, null, "ru_RU@euro", "Russian")]
    [InlineData(null, null, "en_GB.UTF-8", "English")]
    [InlineData(null, null, "ja_JP.UTF-8", null)]
    [InlineData(null, null, "C", null)]
    [InlineData("", "", "", null)]
    [InlineData("C.UTF-8", null, "de_DE.UTF-8", null)]          // LC_ALL overrides the rest, even when it names none
    public void The_desktops_locale_names_the_closest_shipped_table(string? lcAll, string? lcMessages, string? lang, string? expected)
    {
        // Stands in for the environment, so the result does not depend on the machine running the
        // test. An unset variable reads as null.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(expected, SystemLanguage.FromLocale(n => env.GetValueOrDefault(n)));
    }

    /// <summary>
    /// The low ten bits of a Windows language id are the language and the rest is the region.
    /// 0x0416 and 0x0816 both reduce to 0x16, Portuguese, and 0x0C0A reduces to 0x0A, Spanish.
    /// </summary>
    [Theory]
    [InlineData(0x0407, "German")]
    [InlineData(0x040C, "French")]
    [InlineData(0x0C0A, "Spanish")]
    [InlineData(0x0416, "BrazilianPortuguese")]
    [InlineData(0x0816, "BrazilianPortuguese")]
    [InlineData(0x0419, "Russian")]
    [InlineData(0x0809, "English")]
    [InlineData(0x0411, null)]
    public void A_windows_language_id_names_the_closest_shipped_table(int id, string? expected) =>
        Assert.Equal(expected, SystemLanguage.FromWindowsLanguageId(id));

    [Fact]
    public void A_key_the_language_lacks_reads_english_and_a_missing_table_shows_english_with_a_warning()
    {
        using var dir = new TempFolder();
        dir.Write("LocalizedConfig/Text/English.txt", "A=Apple\nB=Banana\n");
        dir.Write("LocalizedConfig/Text/German.txt", "A=Apfel\n");
        var log = new Log();
        var german = new LocalizationManager(new ResourceStore(dir.Path, log), log, "German");
        Assert.Equal("German", german.language);
        Assert.Equal("Apfel", german.GetValue("A"));
        Assert.Equal("Banana", german.GetValue("B"));
        Assert.Null(german.GetValue("C"));
        // Falling back to English for a single key is silent. This has to be checked before the
        // French manager is made, because that one writes its warning to the same log.
        Assert.Empty(log.Entries);

        // No French table was written to the folder, so each value must come from the English one.
        var french = new LocalizationManager(new ResourceStore(dir.Path, log), log, "French");
        Assert.Equal("Apple", french.GetValue("A"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("French", StringComparison.Ordinal));

        // A name that is no shipped table is English.
        Assert.Equal("English", new LocalizationManager(new ResourceStore(dir.Path, log), log, "Klingon").language);
    }

    [Fact]
    public void Every_shipped_table_has_every_english_key_and_only_those()
    {
        var store = new ResourceStore(ShellWorld.ResourceRoot, new Log());
        var english = LocalizationManager.Parse(store.LoadText("LocalizedConfig/Text/English")!.Text);
        foreach (var name in LocalizationManager.lang)
        {
            // A fresh log for each table ties a complaint to its language. Parse warns about a
            // repeated key, so an empty log also rules out duplicates.
            var log = new Log();
            var table = LocalizationManager.Parse(store.LoadText("LocalizedConfig/Text/" + name)!.Text, name, log);
            Assert.Empty(log.Entries);
            // Both key lists are sorted first because the order of lines in a table does not
            // matter. Equal sequences then mean that no key is missing and none is extra.
            Assert.Equal(english.Keys.Order(StringComparer.Ordinal), table.Keys.Order(StringComparer.Ordinal));
            foreach (var (key, value) in table)
            {
                Assert.False(string.IsNullOrWhiteSpace(value), $"{name}: {key} is empty");
                // The same blanks to fill in as the English text, so no number goes missing.
                foreach (var slot in (string[])["{0}", "{1}"])
                    Assert.True(english[key].Contains(slot, StringComparison.Ordinal) == value.Contains(slot, StringComparison.Ordinal),
                        $"{name}: {key} '{value}' and English '{english[key]}' differ in {slot}");
            }
        }
    }

    [Fact]
    public void The_desktops_language_shows_until_the_player_picks_one_which_wins_from_then_on()
    {
        using (var w = new BoardWorld(showBoard: false, systemLanguage: "German"))
        {
            Assert.Equal("Teilen", Words(w, Share));
            // The system's language is shown but not stored, so the setting stays empty until the
            // player makes a choice.
            Assert.Equal("", w.Settings.GetString(LocalizationManager.LanguageKey, ""));
        }
        using (var w = new BoardWorld(showBoard: false, systemLanguage: "German",
                   preset: s => s.SetString(LocalizationManager.LanguageKey, "French")))
            Assert.Equal("Partager", Words(w, Share));
        // A stored name that is no table (an older or a damaged file) falls back to the desktop's.
        using (var w = new BoardWorld(showBoard: false, systemLanguage: "Russian",
                   preset: s => s.SetString(LocalizationManager.LanguageKey, "Elvish")))
            Assert.Equal("Поделиться", Words(w, Share));
        // Without a system language and without a stored choice the menu is English.
        using (var w = new BoardWorld(showBoard: false))
            Assert.Equal("Share", Words(w, Share));
    }

    [Fact]
    public void The_options_switch_the_language_at_once_everywhere_and_the_choice_outlives_a_restart()
    {
        // Declared outside the first world so that the settings outlive it and can be handed to
        // the second.
        var stored = new List<KeyValuePair<string, Engine.Storage.SettingValue>>();
        using (var w = new BoardWorld(showBoard: false))
        {
            Tap(w, "Canvas/MainView/Btns/Options");
            Assert.Equal("English", Words(w, Options + "Language/Name/Text"));
            int heard = 0;
            LocalizationManager.GetInstance.LanguageChanged += () => heard++;

            // One step forward from English is German. The label names the language in its own
            // words, while the setting stores the table name "German".
            Tap(w, Options + "Language/Next");
            Assert.Equal("Deutsch", Words(w, Options + "Language/Name/Text"));
            Assert.Equal("Optionen", Words(w, Options + "Header/Title"));
            Assert.Equal("Sprache", Words(w, Options + "Language/Label"));
            // The menu behind the pop-up and the pop-ups made later speak it too.
            Assert.Equal("Teilen", Words(w, Share));
            Assert.Equal("German", w.Settings.GetString(LocalizationManager.LanguageKey, ""));
            Assert.Equal(1, heard);

            // The first step returns from German to English, and the second lands on Russian, the
            // neighbour on the other side.
            Tap(w, Options + "Language/Prev");
            Tap(w, Options + "Language/Prev");
            Assert.Equal("Русский", Words(w, Options + "Language/Name/Text"));
            Assert.Equal("Поделиться", Words(w, Share));
            Tap(w, Options + "Close");
            ViewManager.GetInstance.showView("GameView", true, true, null, 0, -1);
            // The pause view is opened only after the switch, so this covers a view that was not
            // on screen when the language changed.
            ViewManager.GetInstance.popView("PauseView", true, null);
            w.Frames(40);
            Assert.Equal("Пауза", Words(w, "Canvas/PauseView/Bg/Header/Title"));
            stored.AddRange(w.Settings.Entries);
        }
        // Plays the restart. No system language is passed, so the Russian text can only come from
        // the stored settings.
        using (var w = new BoardWorld(stored: stored, showBoard: false))
            Assert.Equal("Поделиться", Words(w, Share));
    }
}
