/*
 * Builds a canvas with the promotion's panels and keeps hold of the parts that tests read. Start
 * boots a game on an empty scene and registers Build under two scene names, so the panels exist
 * only after a test calls Load. Until then the properties are null; each load points them at the
 * new scene's objects.
 */
using System.Numerics;
using Lanesplit.Platform;
using Lanesplit.Tests.Media;

namespace Lanesplit.Tests.Promotion;

/// <summary>A screen with the promotion's panels on its canvas: more-apps panel, level ad and a free-coin page, as the game's scenes carry them.</summary>
internal sealed class PromotionScreen
{
    public const string Name = "PromotionScreen";
    /// <summary>
    /// Uses the same Build as Name, so a test can change scenes and meet the same panels made anew.
    /// </summary>
    public const string Other = "OtherPromotionScreen";
    public const string Boot = "Boot";

    public JXAdsController Opener { get; private set; } = null!;

    public SmartMoreAppsController Panel => Opener.SmartMoreApp!.Require<SmartMoreAppsController>();

    public LevelAdsController LevelAd { get; private set; } = null!;

    public InstallAppController Offers { get; private set; } = null!;

    public SceneObject Page { get; private set; } = null!;

    public Label CoinLabel { get; private set; } = null!;

    public static byte[] Picture { get; } = ImageFixtures.Png(4, 4, (x, y) => ((byte)(x * 60), (byte)(y * 60), 200, 255));

    /// <summary>A game that first starts on an empty scene, so the answers can arrive before the screen is loaded.</summary>
    public static (PromotionFixture Game, PromotionScreen Screen) Start(PromotionServer server, bool? online = null, SettingsStore? store = null) =>
        Start(server.Address, online, store);

    public static (PromotionFixture Game, PromotionScreen Screen) Start(string server, bool? online = null, SettingsStore? store = null)
    {
        var screen = new PromotionScreen();
        var game = new PromotionFixture(server, online: online, store: store, scene: Boot);
        // Registered after the fixture is made, because its constructor creates the engine and
        // already starts Boot.
        game.Engine.Scenes.Register(Name, screen.Build);
        game.Engine.Scenes.Register(Other, screen.Build);
        return (game, screen);
    }

    public void Build(Scene scene)
    {
        var ui = new MenuUi(scene);
        var canvas = ui.Canvas("Canvas");
        Opener = PromotionPanels.AddMoreApps(ui, canvas);
        LevelAd = PromotionPanels.AddLevelAd(ui, canvas, new Vector2(200, 380));
        Page = ui.Panel(canvas, "GetFreeCoinPopup", Vector2.Zero, new Vector2(480, 700), new Color(20, 24, 34)).Owner;
        // Starts hidden, so that a test's SetActive(true) is a real opening.
        Page.SetActive(false);
        Offers = PromotionPanels.AddOfferList(ui, Page.Transform, 200);
        CoinLabel = ui.Text(canvas, "coin", new Vector2(0, 440), new Vector2(200, 40), "0", 30, Color.White);
        // Points the library at this scene's label, replacing that of an earlier load; without a
        // library the screen still builds.
        if (JXLib.jxLib is { } lib) lib.CoinText = [CoinLabel];
    }

    /// <summary>
    /// Read afresh from the list's children, in their order, so call it again once the page has
    /// rebuilt its rows.
    /// </summary>
    public List<InstallAppItem> Rows()
    {
        var rows = new List<InstallAppItem>();
        var list = Offers.ListParent!.Transform;
        for (var i = 0; i < list.ChildCount; i++) rows.Add(list.GetChild(i).Owner.Require<InstallAppItem>());
        return rows;
    }
}

internal static class PromotionGame
{
    /// <summary>Loads a scene and runs its first frame.</summary>
    public static void Load(this PromotionFixture game, string scene)
    {
        game.Engine.Scenes.Load(scene);
        game.Host.RunFrame();
    }
}
