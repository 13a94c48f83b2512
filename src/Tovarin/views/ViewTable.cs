using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Scenes;

namespace Tovarin.Views;

/// <summary>One screen under the canvas: its name (its node's and its template's), whether it is a pop-up on the view
/// manager's stack, whether the back key closes it, and the template it is made from when it is not built with the
/// game scene (null: built there, or none).</summary>
public sealed record ViewRow(string Name, bool Popup, bool BackCloses, Func<World, Node>? Template)
{
    /// <summary>The template's path, where the view manager looks for it.</summary>
    public string TemplatePath => ViewTable.TemplatePrefix + Name;
}

/// <summary>
/// Every view of the game in one table: the view manager, the back key, the soak's pop-up check and the templates'
/// registration read it. A new pop-up is one row here and its class.
/// </summary>
public static class ViewTable
{
    public const string TemplatePrefix = "Prefab/";

    public const string Game = "GameView", Main = "MainView", Pause = "PauseView", Revive = "ReviveView", Over = "OverView",
        Description = "DescriptionView", Skins = "SkinsView", FbFail = "FbFail";

    public static readonly IReadOnlyList<ViewRow> Rows =
    [
        new(Game, Popup: false, BackCloses: false, Template: null),
        new(Main, Popup: false, BackCloses: false, Template: null),
        new(Pause, Popup: true, BackCloses: true, PopupScenes.BuildPause),
        // The back key must not take a decision about a lost game.
        new(Revive, Popup: true, BackCloses: false, PopupScenes.BuildRevive),
        new(Over, Popup: true, BackCloses: false, PopupScenes.BuildOver),
        new(Description, Popup: true, BackCloses: true, PopupScenes.BuildDescription),
        new(Skins, Popup: true, BackCloses: true, SkinsScene.Build),
        new(OptionsView.Name, Popup: true, BackCloses: true, OptionsScenes.BuildOptions),
        new(StatisticsView.Name, Popup: true, BackCloses: true, StatisticsScenes.BuildStatistics),
        // A share or video that could not be made; this build has no template for it.
        new(FbFail, Popup: true, BackCloses: false, Template: null),
    ];

    /// <summary>The row of <paramref name="name"/>, or null for a screen that is not in the table.</summary>
    public static ViewRow? Find(string name)
    {
        foreach (var row in Rows)
            if (row.Name == name) return row;
        return null;
    }

    public static IEnumerable<ViewRow> Popups => Rows.Where(r => r.Popup);

    /// <summary>Whether the back key closes <paramref name="name"/> when it is the front pop-up.</summary>
    public static bool BackCloses(string name) => Find(name) is { BackCloses: true };

    /// <summary>Registers the template of every view that has one.</summary>
    public static void RegisterTemplates(ResourceStore store)
    {
        foreach (var row in Rows)
            if (row.Template != null) store.RegisterTemplate(row.TemplatePath, row.Template);
    }
}
