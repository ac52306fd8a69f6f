using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Services;
using Pennaroc.Game.Services.CrossPromotion;

namespace Pennaroc.Game.Scenes;

/// <summary>
/// The cross-promotion pieces of a scene: the manager that fetches the feed, and banners on panels. The feed names
/// screens: 1 the main menu, 2 the garage, 3 the pause panel, 4 the end-of-mission panels; the backscreen list is the
/// "more games" column beside the quit dialogs.
/// </summary>
public static class PromoBuilder
{
    public const int MenuScreen = 1, GarageScreen = 2, PauseScreen = 3, EndScreen = 4;
    /// <summary>Banner pictures are 4:1.</summary>
    public static readonly Vector2 BannerSize = new(360, 90);

    /// <summary>The scene's manager, or none when the run has no cross-promotion set up (tests, tools).</summary>
    public static IAS_Manager? AddManager(Scene scene)
    {
        var setup = scene.Engine.Registry.Get<CrossPromotionSetup>();
        if (setup == null) return null;
        var m = scene.Create("IAS_Manager").AddComponent<IAS_Manager>();
        m.IAS_AdURL = setup.FeedUrl;
        m.IAS_AdURL_Backscreen = setup.FeedUrl;
        m.Packages = setup.Packages;
        m.Cache = new BannerCache(setup.CacheFolder);
        // Rotation carries on from run to run on every screen.
        m.isAd1 = m.isAd2 = m.isAd3 = m.isAd4 = m.isAd5 = true;
        return m;
    }

    /// <summary>The gameplay scene's manager and its banners, hanging under the pause and end-of-mission panels.</summary>
    public static void AddToGamePlay(Scene scene, Gameplay.GameManager gm)
    {
        if (AddManager(scene) == null) return;
        // The pause panel is tall: its banner sits beside it, level with its foot; the end panels have room below.
        if (gm.PausePanel != null)
            Banner(gm.PausePanel.Transform, "PromoBanner", PauseScreen, false, new Vector2(1f, 1f), new Vector2(16, 0),
                pivot: new Vector2(0f, 1f));
        Under(gm.M_complete_Panel, EndScreen);
        Under(gm.M_failed_Panel, EndScreen);
        MoreGamesColumn(gm.Quit_panel);
    }

    /// <summary>The menu scene's manager: a banner beside the main menu, one in the garage, more games under quit.</summary>
    public static void AddToMainMenu(Scene scene, Frontend.MainMenu_handler menu)
    {
        if (AddManager(scene) == null) return;
        if (menu.newMainMenu != null)
            Banner(menu.newMainMenu.Transform, "PromoBanner", MenuScreen, false, new Vector2(1f, 1f), new Vector2(24, 0),
                pivot: new Vector2(0f, 1f));
        if (menu.iasGarage != null)
            Banner(menu.iasGarage.Transform, "PromoBanner", GarageScreen, false, new Vector2(1f, 0f), Vector2.Zero, new Vector2(320, 80),
                new Vector2(1f, 0f));
        MoreGamesColumn(menu.Quit_panel);
    }

    private static readonly GameAction[] MoreGameKeys = [GameAction.MoreGame1, GameAction.MoreGame2, GameAction.MoreGame3];

    /// <summary>
    /// "More games" beside a quit dialog: the first three of the backscreen list (distinct games in random order), in a
    /// column pressed by 1, 2 and 3.
    /// </summary>
    private static void MoreGamesColumn(GameObject? quitPanel)
    {
        if (quitPanel == null) return;
        var size = new Vector2(320, 80);
        const float gap = 8f, title = 30f;
        var column = UiKit.Rect(quitPanel.Transform, "MoreGames", new Vector2(1f, 0.5f), new Vector2(16, 0),
            new Vector2(size.X, title + 3 * size.Y + 2 * gap), new Vector2(0f, 0.5f));
        var caption = UiKit.Label(column.Transform, "MoreGamesTitle", "More games from Lumvaro", new Vector2(0f, 0f), Vector2.Zero,
            new Vector2(size.X, 24), 18f,
            TextAlign.Left, UiKit.Muted, new Vector2(0f, 0f));
        var banners = new IAS_Handler[MoreGameKeys.Length];
        for (int i = 0; i < MoreGameKeys.Length; i++)
            banners[i] = Banner(column.Transform, "MoreGame" + (i + 1), i + 1, true, new Vector2(0f, 0f),
                new Vector2(0, title + i * (size.Y + gap)), size,
                new Vector2(0f, 0f), MoreGameKeys[i]);
        caption.GameObject.AddComponent(new PromoCaption { Banners = banners });
    }

    private static void Under(GameObject? panel, int screen)
    {
        if (panel == null) return;
        Banner(panel.Transform, "PromoBanner", screen, false, new Vector2(0.5f, 1f), new Vector2(0, 14), pivot: new Vector2(0.5f, 0f));
    }

    /// <summary>
    /// A banner: invisible until its picture is there, then clickable (or pressed by O) to open the app's store
    /// page in the browser.
    /// </summary>
    public static IAS_Handler Banner(Transform parent, string name, int bannerID, bool backscreen, Vector2 anchor, Vector2 offset,
        Vector2? size = null, Vector2? pivot = null, GameAction key = GameAction.OpenPromo)
    {
        var go = UiKit.Rect(parent, name, anchor, offset, size ?? BannerSize, pivot);
        go.GetComponent<UiRect>()!.BlocksPointer = true;
        go.AddComponent(new UiRawImage());
        // The cap sits on the corner, off the picture, so it never covers the game's title drawn in it.
        var button = go.AddComponent(new UiButton { Hotkey = (int)key, ShowsKey = true, KeyCapOutside = true });
        var handler = go.AddComponent(new IAS_Handler { bannerID = bannerID, backscreen_ad = backscreen });
        button.AddListener(handler.FncBtnPress);
        return handler;
    }
}
