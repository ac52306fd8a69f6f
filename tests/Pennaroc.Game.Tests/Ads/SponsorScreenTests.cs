/*
 * Checks the two places where adverts appear: the full-screen sponsor advert, with its hold on
 * time, sound and keys, and the banner strip, which avoids edges taken by buttons. Both run on
 * AdsRig through the manager's public calls, and the outcome is read from the engine's UI, clock
 * and audio. Most changes show only after a step, so a step stands between an action and its
 * check.
 */
using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Platform.Ads;
using Pennaroc.Game.Scenes;

namespace Pennaroc.Game.Tests.Ads;

public class SponsorScreenTests
{
    [Fact]
    public void An_advert_holds_the_game_mutes_it_takes_its_keys_and_pays_only_after_its_countdown()
    {
        using var rig = new AdsRig();
        rig.LoadsDone();
        // A value other than 1, so that restoring the player's volume can be told from a reset to
        // full.
        rig.Engine.Audio.MasterVolume = 0.6f;
        rig.Store.Set(SavedKeys.AdForCoin, 1);

        rig.Manager.ShowRewardBasedVideo();
        rig.Engine.Step();
        Assert.True(rig.Screen.Showing);
        Assert.Equal(0f, rig.Engine.Time.TimeScale);
        Assert.Equal(0f, rig.Engine.Audio.MasterVolume);
        Assert.True(rig.Engine.Ui.ModalShown);
        Assert.Equal("Reward in 5 s", Text(rig, "Countdown"));
        // The button exists from the start but is inactive, so it has to be looked up with
        // inactive objects included.
        Assert.False(rig.Engine.Find("SkipAdButton", includeInactive: true)!.ActiveInHierarchy);

        // Enter before the countdown is over skips nothing; the countdown runs although game time is held.
        rig.Engine.Input.Press(GameAction.Accept);
        rig.Seconds(2);
        // A direct call is refused as well, so the countdown is guarded in Skip() and not just by
        // the hidden button. After 2 of 5 seconds, 3 remain.
        rig.Screen.Skip();
        Assert.True(rig.Screen.Showing);
        Assert.Equal("Reward in 3 s", Text(rig, "Countdown"));
        Assert.Equal(100, rig.Store.Get(SavedKeys.GameScore));

        // Together with the 2 s above this makes 5.1 s, just past the countdown.
        rig.Seconds(3.1);
        Assert.True(rig.Engine.Find("SkipAdButton")!.ActiveInHierarchy);
        rig.Engine.Input.Press(GameAction.Accept);
        rig.Engine.Step();

        Assert.False(rig.Screen.Showing);
        // The modal state is checked one step after the screen has closed.
        rig.Engine.Step();
        Assert.False(rig.Engine.Ui.ModalShown);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
        Assert.Equal(0.6f, rig.Engine.Audio.MasterVolume);
        Assert.Equal(300, rig.Store.Get(SavedKeys.GameScore));
        var lines = rig.LinesSince(0);
        Assert.Equal(1, lines.Count(l => l == "Reward"));
        // The reward must come before the closed event, so whatever reacts to the closing finds it
        // already paid.
        Assert.True(lines.IndexOf("Reward") < lines.IndexOf("HandleRewardedAdClosed event received"));
    }

    [Fact]
    public void Adverts_take_turns_and_each_is_shown_whole()
    {
        using var rig = new AdsRig();
        var seen = new List<string>();
        // One round more than there are adverts, to see the order wrap back to the first.
        for (int i = 0; i < HouseAdverts.All.Length + 1; i++)
        {
            // Showing a video refills its slot with a new request, which has to finish before the
            // next round can show one.
            rig.LoadsDone();
            rig.Manager.ShowRewardBasedVideo();
            Assert.True(rig.Screen.Showing, $"advert {i} did not show");
            seen.Add(Text(rig, "Headline"));
            rig.WatchToTheEnd();
        }
        Assert.Equal(HouseAdverts.All.Select(a => a.Headline).Append(HouseAdverts.All[0].Headline), seen);
    }

    private static string Text(AdsRig rig, string name) =>
        rig.Engine.Find(name, includeInactive: true)!.GetComponent<UiText>()!.Text;

    /// <summary>
    /// The anchor is also the pivot, so the button lies flush with its edge: y = 1 is the bottom of
    /// the window and y = 0 the top.
    /// </summary>
    private static void ButtonAt(Scene s, string name, Vector2 anchor)
    {
        var canvas = UiKit.Canvas(s, name + "Canvas");
        UiKit.Button(canvas.Transform, name, name, anchor, Vector2.Zero, new Vector2(200, 60), () => { }, pivot: anchor);
    }

    [Theory]
    [InlineData(false, false, AdPosition.Bottom, true, false)]
    [InlineData(true, false, AdPosition.Bottom, true, true)]    // a button on the bottom edge: up it goes
    [InlineData(false, true, AdPosition.Top, true, false)]     // one on top: down it goes
    [InlineData(true, true, AdPosition.Bottom, false, false)]  // both taken: out of sight
    public void A_banner_keeps_to_an_edge_no_button_sits_on(bool buttonBottom, bool buttonTop, AdPosition asked, bool visible, bool onTop)
    {
        using var rig = new AdsRig(m => m.bannerAdPosition = asked, s =>
        {
            if (buttonBottom) ButtonAt(s, "BottomButton", new Vector2(0.5f, 1f));
            if (buttonTop) ButtonAt(s, "TopButton", new Vector2(0.5f, 0f));
        });
        rig.Manager.RequestBanner();
        rig.LoadsDone();
        Assert.Equal(visible, rig.Banners.Visible);
        if (!visible) return;
        var strip = rig.Engine.Find("BannerAd")!.GetComponent<UiRect>()!.Screen;
        // The window is 1280 by 720, so a strip on top starts at 0 and one at the bottom ends at
        // 720.
        Assert.Equal(onTop ? 0f : 720f, onTop ? strip.Y : strip.Y + strip.Height, 0.01f);
        Assert.Equal(1280f, strip.Width, 0.01f); // the scene's smart banner spans the window
        foreach (var r in rig.Engine.Ui.DrawList)
        {
            if (r.GameObject.Name is not ("BottomButton" or "TopButton")) continue;
            // Comparing heights is enough, because the strip spans the full width.
            Assert.False(r.Screen.Y < strip.Y + strip.Height && strip.Y < r.Screen.Y + r.Screen.Height,
                $"the banner covers {r.GameObject.Name}");
        }
        rig.Manager.HideBannerAd();
        rig.Engine.Step();
        Assert.False(rig.Banners.Visible);
        // Hiding keeps the banner, so it comes back after a single step without a new load.
        rig.Manager.ShowBannerAd();
        rig.Engine.Step();
        Assert.True(rig.Banners.Visible);
        rig.Manager.DestroyBannerAd();
        rig.Engine.Step();
        Assert.False(rig.Banners.Visible);
    }
}
