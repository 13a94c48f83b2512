using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Scenes;

namespace Tovarin.Views;

/// <summary>How a screen comes and goes: a view replaces the other views (the view manager's showView); a pop-up goes on
/// the view manager's stack (popView); an overlay is switched on and off by its own code and stands in front of both.</summary>
public enum ViewKind { View, Popup, Overlay }

/// <summary>One screen under the canvas: its name (its node's and its template's), its kind, whether the back key closes
/// it (with its <see cref="BackButton"/>, "Bg/Close" unless the row names another), and the template it is made from
/// when it is not built with the game scene (null: built there, or none).</summary>
public sealed record ViewRow(string Name, ViewKind Kind, bool BackCloses, Func<World, Node>? Template, string BackButton = "Bg/Close")
{
    public bool Popup => Kind == ViewKind.Popup;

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
        Description = "DescriptionView", Skins = "SkinsView", FbFail = "FbFail", Shop = "ShopView", LevelUp = "LevelUpView";

    public static readonly IReadOnlyList<ViewRow> Rows =
    [
        new(Game, ViewKind.View, BackCloses: false, Template: null),
        new(Main, ViewKind.View, BackCloses: false, Template: null),
        new(Pause, ViewKind.Popup, BackCloses: true, PopupScenes.BuildPause),
        // The back key must not take a decision about a lost game.
        new(Revive, ViewKind.Popup, BackCloses: false, PopupScenes.BuildRevive),
        // The next game is dealt behind the summary already: the back key closes it as its close button does.
        new(Over, ViewKind.Popup, BackCloses: true, PopupScenes.BuildOver),
        new(DailyView.Name, ViewKind.Popup, BackCloses: false, DailyScene.Build),
        new(Description, ViewKind.Popup, BackCloses: true, PopupScenes.BuildDescription),
        new(Skins, ViewKind.Popup, BackCloses: true, SkinsScene.Build),
        new(OptionsView.Name, ViewKind.Popup, BackCloses: true, OptionsScenes.BuildOptions),
        new(StatisticsView.Name, ViewKind.Popup, BackCloses: true, StatisticsScenes.BuildStatistics),
        new(AchievementsView.Name, ViewKind.Popup, BackCloses: true, AchievementsScenes.BuildAchievements),
        new(ReplaysView.Name, ViewKind.Popup, BackCloses: true, ReplaysScenes.Build),
        // The question the back key asks on the main menu.
        new(QuitView.Name, ViewKind.Popup, BackCloses: true, QuitScene.Build),
        // A share or video that could not be made; this build has no template for it.
        new(FbFail, ViewKind.Popup, BackCloses: false, Template: null),
        // Built with the game scene, in front of every pop-up.
        new(Shop, ViewKind.Overlay, BackCloses: true, Template: null),
        // Okay is its only way out, so the back key presses it.
        new(LevelUp, ViewKind.Overlay, BackCloses: true, Template: null, BackButton: "Bg/Okay"),
    ];

    /// <summary>The row of <paramref name="name"/>, or null for a screen that is not in the table.</summary>
    public static ViewRow? Find(string name)
    {
        foreach (var row in Rows)
            if (row.Name == name) return row;
        return null;
    }

    public static IEnumerable<ViewRow> Popups => Rows.Where(r => r.Kind == ViewKind.Popup);

    public static IEnumerable<ViewRow> Overlays => Rows.Where(r => r.Kind == ViewKind.Overlay);

    /// <summary>Whether the back key closes <paramref name="name"/> when it is the front pop-up.</summary>
    public static bool BackCloses(string name) => Find(name) is { BackCloses: true };

    /// <summary>Registers the template of every view that has one.</summary>
    public static void RegisterTemplates(ResourceStore store)
    {
        foreach (var row in Rows)
            if (row.Template != null) store.RegisterTemplate(row.TemplatePath, row.Template);
    }
}
