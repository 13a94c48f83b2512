/*
 * Pins down how LocalizationManager reads a table of key=value lines and how LocalizationText
 * copies a value into the Text on its node. The parsing tests write a small English table to a
 * temporary folder and look at the values and the log. The last test needs a world as well, and
 * installs its table with SetInstance because the component looks its value up in the shared
 * manager.
 */
using Tovarin.Engine.Logging;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Shell;
using Xunit;

namespace Tovarin.Tests.Shell;

public sealed class LocalizationTests
{
    /// <summary>
    /// The table has to be on disk before the manager is made. No language is passed, so the
    /// manager reads English.
    /// </summary>
    private static LocalizationManager Table(TempFolder dir, string text, Log log)
    {
        dir.Write("LocalizedConfig/Text/English.txt", text);
        return new LocalizationManager(new ResourceStore(dir.Path, log), log);
    }

    [Fact]
    public void Lines_split_at_the_first_two_equals_signs_and_keep_their_blanks_and_carriage_returns()
    {
        using var dir = new TempFolder();
        var log = new Log();
        var table = Table(dir, "Skin0=Classic\r\nSkin1=a=b=c\n\nno equals here\nSkin2 = Spaced \nEmpty=\n", log);
        // Lines are split at the line feed only, so the carriage return stays at the end of the
        // value.
        Assert.Equal("Classic\r", table.GetValue("Skin0"));
        Assert.Equal("a", table.GetValue("Skin1"));
        Assert.Equal(" Spaced ", table.GetValue("Skin2 "));
        Assert.Null(table.GetValue("Skin2"));
        Assert.Equal("", table.GetValue("Empty"));
        // Skin0, Skin1, "Skin2 " with its trailing blank, and Empty. The blank line and the line
        // without an equals sign are skipped without a log entry.
        Assert.Equal(4, table.Count);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_repeated_key_keeps_the_first_value_and_warns()
    {
        using var dir = new TempFolder();
        var log = new Log();
        var table = Table(dir, "Skin3=First\nSkin3=Second\n", log);
        Assert.Equal("First", table.GetValue("Skin3"));
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("Skin3", warning.Text);
    }

    [Fact]
    public void A_missing_table_is_empty_and_logged_as_an_error()
    {
        using var dir = new TempFolder();
        var log = new Log();
        var table = new LocalizationManager(new ResourceStore(dir.Path, log), log);
        Assert.Equal(0, table.Count);
        Assert.Null(table.GetValue("Skin0"));
        // A missing English table is an error, as there is no other table to fall back on.
        Assert.Equal(LogLevel.Error, Assert.Single(log.Entries).Level);
    }

    [Fact]
    public void The_shipped_table_has_a_description_for_every_skin()
    {
        var log = new Log();
        var table = new LocalizationManager(new ResourceStore(ShellWorld.ResourceRoot, log), log);
        for (int i = 0; i <= 12; i++) Assert.False(string.IsNullOrWhiteSpace(table.GetValue("Skin" + i)), "Skin" + i);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_text_takes_its_value_by_trimmed_key_each_time_its_node_becomes_active_and_keeps_its_text_otherwise()
    {
        using var dir = new TempFolder();
        using var w = new ShellWorld();
        LocalizationManager.SetInstance(Table(dir, "Skin3=Third\nSkin4=Fourth\n", w.Log));
        var node = new Node(w.World, "Desc");
        var text = node.AddComponent<Text>();
        text.Content = "layout";
        var loc = node.AddComponent<LocalizationText>();
        w.World.AddRoot(node);
        // The component was already active with no key set, and that leaves the layout's text
        // alone.
        Assert.Equal("layout", text.Content);

        node.SetActive(false);
        // Setting the key changes nothing by itself. The lookup happens on activation, which also
        // writes the trimmed key back.
        loc.key = " Skin3 ";
        node.SetActive(true);
        Assert.Equal("Third", text.Content);
        Assert.Equal("Skin3", loc.key);

        loc.key = "Unknown";
        loc.setValue();
        Assert.Equal("Third", text.Content);
    }
}
