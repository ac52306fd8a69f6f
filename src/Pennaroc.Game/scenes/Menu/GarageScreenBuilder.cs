/*
 * Builds the garage screen and hands its changing parts to MainMenu_handler. Build lays everything
 * on one panel of the reference window size, and BuildTruckCard and BuildLock add the left and
 * right cards to that same panel. Texts, bars and objects go into the menu's fields, and the
 * buttons call back into the menu's methods, so the builder keeps no garage state. The texts given
 * here are starting values. The finished panel is stored as VehicleSelectionPanel and left
 * inactive.
 */
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Frontend;
using Pennaroc.Game.Platform.TextAnimation;
using static Pennaroc.Game.Scenes.Menu.MenuLook;
using static Pennaroc.Game.Scenes.UiKit;

namespace Pennaroc.Game.Scenes.Menu;

/// <summary>
/// The garage, a screen over the menu: the truck's card on the left, its lock on the right, browsing, Select and
/// Play along the foot. Esc goes back to the menu.
/// </summary>
public static class GarageScreenBuilder
{
    public static void Build(Transform canvas, MainMenu_handler menu)
    {
        // Laid out as a whole window: at a larger interface scale it grows only as far as the window holds it, so
        // the card, the lock and the buttons along the foot never run into each other.
        var panel = Rect(canvas, "VehicleSelectionPanel", V(0.5f, 0.5f), V(0, 0), V(UiSystem.ReferenceWidth, UiSystem.ReferenceHeight));
        Screen(panel, back: menu.CloseGarage);
        var p = panel.Transform;
        Label(p, "GarageTitle", "Garage", V(0.5f, 0), V(0, 18), V(400, 50), 40f, pivot: V(0.5f, 0));
        BuildTruckCard(p, menu);
        // Sits just above the truck card: the card reaches 150 above the middle, and this mark, 38
        // high and centred at 176, has its lower edge at 157, which leaves a gap of 7.
        var selected = Panel(p, "SelectedMark", V(0, 0.5f), V(24, -176), V(330, 38), new Rgba(30, 110, 60, 220), V(0, 0.5f));
        Label(selected.Transform, "Text", GarageRules.SelectedMarkText, V(0.5f, 0.5f), V(0, 0), V(320, 34), 20f);
        menu.SelectedMark = selected;
        Label(p, "GarageHint", "← / → browse · drag the mouse or use the right stick to turn the view", V(0.5f, 1), V(0, -6),
            V(900, 22), 15f, color: Muted, pivot: V(0.5f, 1));

        // Browsing, bottom centre.
        Button(p, "PreviousButton", "◀", V(0.5f, 1), V(-330, -110), V(90, 70), menu.Previouss, GameAction.Left, Slate, V(0.5f, 1), 32f);
        Button(p, "NextButton", "▶", V(0.5f, 1), V(330, -110), V(90, 70), menu.Nexts, GameAction.Right, Slate, V(0.5f, 1), 32f);
        // The backing reaches 280 to each side of the centre and the arrow buttons begin at 330 -
        // 45 = 285, so widening it by more than 10 makes them overlap.
        Panel(p, "PriceBacking", V(0.5f, 1), V(0, -124), V(560, 48), Card, V(0.5f, 1));
        var price = Label(p, "PriceTxt", GarageRules.AvailableText, V(0.5f, 1), V(0, -128), V(540, 40), 26f, pivot: V(0.5f, 1));
        menu.PriceTxt = price;
        menu.PriceTxtAnimation = price.GameObject.AddComponent(new TextAnimator());
        // The coin sits in the gap the price text leaves after the amount.
        var coin = Rect(p, "coinImage", V(0.5f, 1), V(-22, -132), V(30, 30), V(0.5f, 1));
        coin.AddComponent(new UiImage { Color = Gold, Icon = "coin", CornerRadius = 15 });
        menu.coinImage = coin;
        var select = Button(p, "SelectPlayerBtn", "Select", V(0.5f, 1), V(-110, -30), V(200, 64), menu.SelectPlayer, GameAction.Accept,
            Blue,
            V(0.5f, 1), 26f);
        // The menu gets the button's object, not the button component, so it can switch the whole
        // button on or off.
        menu.SelectPlayerBtn = select.GameObject;
        var play = Button(p, "GaragePlayButton", "Play", V(0.5f, 1), V(110, -30), V(200, 64), menu.OnClick_Play, GameAction.Pause, Good,
            V(0.5f, 1), 26f);
        menu.playBtn = play.GameObject;
        Button(p, "GarageBackButton", "Back", V(0, 1), V(24, -30), V(150, 56), menu.CloseGarage, GameAction.Back, AccentDark, V(0, 1));
        BuildLock(p, menu);
        // Begins 180 above the foot, exactly where the arrow buttons end (110 + 70), so it does
        // not cover the price row. It starts hidden.
        var warning = Label(p, "CancelWarning", "Not enough coins yet", V(0.5f, 1), V(0, -180), V(400, 30), 20f,
            color: new Rgba(255, 150, 130),
            pivot: V(0.5f, 1));
        warning.GameObject.SetActive(false);
        menu.CancelWarning = warning.GameObject;
        menu.iasGarage = Rect(p, "iasGarage", V(1, 0), V(-24, 90), V(300, 0), V(1, 0));

        panel.SetActive(false);
        menu.VehicleSelectionPanel = panel;
    }

    /// <summary>The truck's card: number, name and the three stats with their bars.</summary>
    private static void BuildTruckCard(Transform p, MainMenu_handler menu)
    {
        var card = Panel(p, "TruckCard", V(0, 0.5f), V(24, 0), V(330, 300), Card, V(0, 0.5f));
        var c = card.Transform;
        Label(c, "TruckLabel", "Truck", V(0, 0), V(20, 14), V(90, 40), 22f, TextAlign.Left, Muted, V(0, 0));
        menu.CarNoText = Label(c, "CarNoText", "1", V(0, 0), V(100, 8), V(60, 50), 40f, TextAlign.Left, Gold, V(0, 0));
        // Names the truck at index 0, which is also the one showroom model the scene builder
        // leaves active, so name and model agree before any browsing.
        menu.CarNameText = Label(c, "CarNameText", TruckModels.Names[0], V(0, 0), V(20, 60), V(290, 34), 26f, TextAlign.Left,
            pivot: V(0, 0));
        (UiText, UiImage) Stat(string name, string caption, float top)
        {
            // Each stat has its caption and value on one line and a bar of height 12 placed 32
            // below the row's top. With rows 60 apart, the last one, at 230, ends at 230 + 32 + 12
            // = 274, inside the card's 300.
            Label(c, name + "Caption", caption, V(0, 0), V(20, top), V(140, 28), 20f, TextAlign.Left, Muted, V(0, 0));
            var value = Label(c, name, "0", V(1, 0), V(-20, top), V(80, 28), 22f, TextAlign.Right, pivot: V(1, 0));
            Rect(c, name + "Track", V(0, 0), V(20, top + 32), V(290, 12), V(0, 0))
                .AddComponent(new UiImage { Color = new Rgba(50, 56, 72), CornerRadius = 6 });
            // The bar has exactly the track's rectangle and fills horizontally, so the track shows
            // as the empty rest. Move or resize the two together.
            var bar = Rect(c, name + "Img", V(0, 0), V(20, top + 32), V(290, 12), V(0, 0))
                .AddComponent(new UiImage { Color = new Rgba(240, 110, 40), FillMethod = FillMethod.Horizontal, CornerRadius = 6 });
            return (value, bar);
        }
        (menu.SpeedStat, menu.SpeedStatImg) = Stat("SpeedStat", "Top speed", 110);
        (menu.EngineStat, menu.EngineStatImg) = Stat("EngineStat", "Engine", 170);
        (menu.SteerStat, menu.SteerStatImg) = Stat("SteerStat", "Steering", 230);
    }

    /// <summary>The lock: the padlock marker, and the way to open the truck with videos.</summary>
    private static void BuildLock(Transform p, MainMenu_handler menu)
    {
        // An outer object of the same size as the card wraps the whole lock, so the menu can
        // switch the card, its texts and the video button through this one reference.
        var lockObj = Rect(p, "LockObj", V(1, 0.5f), V(-24, 0), V(330, 250), V(1, 0.5f));
        var box = Panel(lockObj.Transform, "LockCard", V(0.5f, 0.5f), V(0, 0), V(330, 250), new Rgba(60, 20, 20, 220));
        var b = box.Transform;
        var lockImg = Label(b, "LockImg", "LOCKED", V(0.5f, 0), V(0, 14), V(300, 44), 34f, color: new Rgba(255, 150, 130),
            pivot: V(0.5f, 0));
        menu.LockImg = lockImg.GameObject;
        Label(b, "VideosCaption", "Videos needed", V(0, 0), V(20, 70), V(200, 30), 20f, TextAlign.Left, Muted, V(0, 0));
        menu.PriceVideosText = Label(b, "PriceVideosText", "10", V(1, 0), V(-20, 70), V(80, 30), 22f, TextAlign.Right, pivot: V(1, 0));
        Label(b, "WatchedCaption", "Watched", V(0, 0), V(20, 104), V(200, 30), 20f, TextAlign.Left, Muted, V(0, 0));
        menu.TotalVidesWatched = Label(b, "TotalVidesWatched", "0/10", V(1, 0), V(-20, 104), V(100, 30), 22f, TextAlign.Right,
            pivot: V(1, 0));
        Rect(b, "VideosTrack", V(0, 0), V(20, 142), V(290, 14),
            V(0, 0)).AddComponent(new UiImage { Color = new Rgba(50, 56, 72), CornerRadius = 7 });
        // Takes the same rectangle as VideosTrack, so a full bar covers the track from end to end
        // and a partial one leaves the rest visible.
        menu.VideosFillImg = Rect(b, "VideosFillImg", V(0, 0), V(20, 142), V(290, 14), V(0, 0))
            .AddComponent(new UiImage { Color = new Rgba(150, 110, 240), FillMethod = FillMethod.Horizontal, CornerRadius = 7 });
        Button(b, "WatchVideoForCarButton", "Watch a video", V(0.5f, 1), V(0, -16), V(260, 56), menu.WatchVideoAdForFreeCar,
            GameAction.Video, Violet,
            V(0.5f, 1));
        menu.LockObj = lockObj;
    }
}
