/*
 * Checks how a stack of UI screens pushes, suspends, resumes and closes them, which screen hears a
 * press, and how a panel is scaled to fit its window. Build makes a canvas with three Recorded
 * screens that write their moments into one shared list, while their buttons write clicks into
 * another. The stack tests push, exit or toggle the screens, or queue input and step the engine so
 * that it is handled, then compare those lists and the names on the stack. The window test builds
 * its own scene and calls Layout directly, without a step.
 */
using System.Numerics;

namespace Pennaroc.Engine.Tests.UI;

public class ScreenStackTests
{
    /// <summary>A screen that writes its moments down, and reads Accept itself as a navigator does.</summary>
    private sealed class Recorded : UiScreen
    {
        /// <summary>
        /// Build replaces this with one list shared by the three screens, so their moments can be
        /// compared as a single sequence.
        /// </summary>
        public List<string> Journal = new();
        /// <summary>
        /// Counts presses read by the screen's own Update, apart from those its button takes, so a
        /// press leaking past the button would show here.
        /// </summary>
        public int AcceptsHeard;
        protected internal override void OnEntering(UiScreen? last) => Journal.Add($"{Name}.enter<{last?.Name}");
        protected internal override void OnExiting(UiScreen? next) => Journal.Add($"{Name}.exit>{next?.Name}");
        protected internal override void OnSuspending(UiScreen next) => Journal.Add($"{Name}.suspend<{next.Name}");
        protected internal override void OnResuming(UiScreen last) => Journal.Add($"{Name}.resume<{last.Name}");
        protected internal override void Update()
        {
            if (WasPressed(TestInput.Accept)) AcceptsHeard++;
        }
    }

    private sealed class Ui
    {
        public GameEngine Engine = null!;
        public Recorded Menu = null!, Page = null!, Dialog = null!;
        public UiButton MenuButton = null!, DialogButton = null!;
        /// <summary>
        /// Takes button clicks, while Moments takes the entries of the screens' enter, exit,
        /// suspend and resume methods.
        /// </summary>
        public readonly List<string> Journal = new();
        public readonly List<string> Moments = new();
        public UiScreenStack Stack => Engine.Ui.Screens;
    }

    /// <summary>
    /// A menu (the bottom screen, shown from the start), a page and a dialog, each a panel of the canvas; the menu
    /// and the dialog each have an Accept button at the same place.
    /// </summary>
    private static Ui Build()
    {
        var ui = new Ui();
        ui.Engine = TinyScene.EngineWith(s =>
        {
            var root = s.Create("Canvas");
            root.AddComponent<UiCanvas>();
            root.AddComponent(new UiRect { Stretch = true });
            Recorded Panel(string name, bool active, Action<Recorded> set)
            {
                var go = s.Create(name, root.Transform);
                go.AddComponent(new UiRect { Stretch = true });
                var screen = go.AddComponent(new Recorded { Journal = ui.Moments });
                set(screen);
                // Comes last, when the screen already has its options. Page and Dialog end up
                // hidden and off the stack, so the tests start with Menu alone.
                go.SetActive(active);
                return screen;
            }
            ui.Menu = Panel("Menu", true, m => m.IsBase = true);
            ui.Page = Panel("Page", false, p => p.HidesBelow = true);
            ui.Dialog = Panel("Dialog", false, _ => { });
            ui.MenuButton = Button(s, ui.Menu, ui.Journal);
            ui.DialogButton = Button(s, ui.Dialog, ui.Journal);
        });
        ui.Engine.Ui.Screens.BackAction = TestInput.Back;
        // After this step the stack holds only Menu, and Moments has the single entry of Menu
        // entering, which the order test skips.
        ui.Engine.Step();
        return ui;
    }

    private static UiButton Button(Scene s, UiScreen screen, List<string> journal)
    {
        // A child of its screen, so it is hidden along with it. Both buttons cover
        // (100,100)-(300,160) and carry Accept, so only the state of the stack decides which of
        // them a press or click belongs to.
        var go = s.Create(screen.Name + "Button", screen.Transform);
        go.AddComponent(new UiRect
        {
            Anchor = Vector2.Zero,
            Pivot = Vector2.Zero,
            Offset = new Vector2(100, 100),
            Size = new Vector2(200, 60)
        });
        var b = go.AddComponent(new UiButton { Hotkey = TestInput.Accept });
        b.AddListener(() => journal.Add(screen.Name + "Button"));
        return b;
    }

    /// <summary>
    /// Lists the bottom screen first and the current one last, as in "Menu,Page,Dialog".
    /// </summary>
    private static string Names(UiScreenStack stack) => string.Join(",", stack.Screens.Select(s => s.Name));

    [Fact]
    public void push_and_exit_run_the_moments_in_order_and_a_page_hides_the_screen_beneath_until_it_goes()
    {
        var ui = Build();
        Assert.Equal("Menu", Names(ui.Stack));
        ui.Stack.Push(ui.Page);
        // Page has HidesBelow, so pushing it deactivates Menu's object; Menu nevertheless stays on
        // the stack, suspended, and comes back when Page exits.
        Assert.False(ui.Menu.GameObject.ActiveSelf);
        Assert.True(ui.Menu.OnStack && ui.Menu.IsSuspended);
        ui.Stack.Push(ui.Dialog);
        Assert.True(ui.Page.GameObject.ActiveSelf); // a dialog sits over the page
        ui.Dialog.Exit();
        ui.Page.Exit();
        Assert.True(ui.Menu.GameObject.ActiveSelf);
        Assert.Equal("Menu", Names(ui.Stack));
        // On a push the covered screen is suspended before the new one enters; on an exit the
        // closing screen leaves before the one beneath resumes. Each entry names the other screen
        // involved.
        Assert.Equal(["Menu.suspend<Page", "Page.enter<Menu", "Page.suspend<Dialog", "Dialog.enter<Page", "Dialog.exit>Page",
            "Page.resume<Dialog",
            "Page.exit>Menu", "Menu.resume<Page"], ui.Moments.Skip(1));
    }

    [Fact]
    public void only_the_top_screen_hears_a_press_and_the_press_that_closes_it_is_not_heard_again_beneath()
    {
        var ui = Build();
        // Added after the journal listener from Button, so one click both records itself and
        // closes the dialog.
        ui.DialogButton.AddListener(ui.Dialog.Exit);
        ui.Stack.Push(ui.Dialog);
        ui.Engine.Input.Press(TestInput.Accept);
        // The dialog closes partway through this step, which makes Menu the top screen while the
        // step is still running. The press has to count as used, or MenuButton or Menu's Update
        // would take it as well.
        ui.Engine.Step();
        // The dialog's button took the key and closed the dialog: the menu's button and the menu itself heard nothing.
        Assert.Equal(["DialogButton"], ui.Journal);
        Assert.Equal(0, ui.Menu.AcceptsHeard);
        Assert.Equal("Menu", Names(ui.Stack));

        ui.Engine.Input.Press(TestInput.Accept);
        ui.Engine.Step();
        Assert.Equal(["DialogButton", "MenuButton"], ui.Journal);

        // A click on the menu's button under an open dialog is not the menu's either.
        ui.Stack.Push(ui.Dialog);
        // Child 0 is DialogButton, the dialog's only child. With it hidden, MenuButton is the only
        // button at (150, 120), so an empty result shows that the open dialog keeps the click from
        // it.
        ui.Dialog.GameObject.Transform.GetChild(0).GameObject.SetActive(false);
        ui.Engine.Input.AddClick(new Vector2(150, 120));
        ui.Engine.Step();
        Assert.Equal(["DialogButton", "MenuButton"], ui.Journal);
    }

    [Fact]
    public void back_closes_the_top_screen_does_what_a_screen_says_and_never_closes_the_bottom_one()
    {
        var ui = Build();
        int asked = 0;
        // A screen's own Back action runs in place of closing it, so Menu counts the press and
        // stays.
        ui.Menu.Back = () => asked++;
        ui.Stack.Push(ui.Page);
        ui.Stack.Push(ui.Dialog);
        void Back() { ui.Engine.Input.Press(TestInput.Back); ui.Engine.Step(); }
        Back();
        Assert.Equal("Menu,Page", Names(ui.Stack));
        Back();
        Assert.Equal("Menu", Names(ui.Stack));
        Assert.Equal(0, asked); // the press that closed the page was the page's
        Back();
        Back();
        Assert.Equal(2, asked);
        // Without an action of its own the bottom screen still ignores Back, so the stack is never
        // emptied this way.
        ui.Menu.Back = null;
        Back();
        Assert.Equal("Menu", Names(ui.Stack));
    }

    [Fact]
    public void showing_a_panel_pushes_it_hiding_it_exits_it_and_a_question_that_stays_on_top_keeps_its_place()
    {
        var ui = Build();
        ui.Dialog.StaysOnTop = true;
        // Dialog is shown first and Page second, so plain push order would give Menu,Dialog,Page.
        // StaysOnTop makes Page go in beneath the dialog instead.
        ui.Dialog.GameObject.SetActive(true);
        ui.Page.GameObject.SetActive(true);
        Assert.Equal("Menu,Page,Dialog", Names(ui.Stack));
        Assert.Same(ui.Dialog, ui.Stack.Current);
        // The whole canvas hidden is not the screens closing.
        var canvas = ui.Menu.Transform.Parent!.GameObject;
        // Hides the panels through their parent, with no SetActive on any of them; the same three
        // screens must be on the stack in the same order afterwards.
        canvas.SetActive(false);
        canvas.SetActive(true);
        Assert.Equal("Menu,Page,Dialog", Names(ui.Stack));
        ui.Dialog.GameObject.SetActive(false);
        Assert.Same(ui.Page, ui.Stack.Current);
        ui.Page.GameObject.SetActive(false);
        // Hiding Page's object has to count as a full exit, because Menu was hidden by Page and
        // only comes back when Page leaves the stack.
        Assert.True(ui.Menu.GameObject.ActiveSelf);
        Assert.Equal("Menu", Names(ui.Stack));
    }

    [Theory]
    [InlineData(1280, 720, 1.3f)]
    [InlineData(1366, 768, 1.3f)]
    [InlineData(1920, 1080, 1.3f)]
    [InlineData(1280, 720, 1f)]
    public void a_screen_that_fits_the_window_shrinks_with_its_contents_to_stay_inside(int width, int height, float userScale)
    {
        UiRect panel = null!, title = null!, beside = null!;
        var engine = TinyScene.EngineWith(s =>
        {
            var root = s.Create("Canvas");
            root.AddComponent<UiCanvas>();
            root.AddComponent(new UiRect { Stretch = true });
            var go = s.Create("Panel", root.Transform);
            panel = go.AddComponent(new UiRect { Size = new Vector2(960, 620), FitsWindow = true });
            var t = s.Create("Title", go.Transform);
            title = t.AddComponent(new UiRect
            {
                Anchor = new Vector2(0.5f, 0),
                Pivot = new Vector2(0.5f, 0),
                Offset = new Vector2(0, 16),
                Size = new Vector2(600, 50),
            });
            // A banner hung beside the panel's foot, outside it: the fit takes it along.
            beside = s.Create("Banner", go.Transform).AddComponent(new UiRect
            {
                Anchor = new Vector2(1, 1),
                Pivot = new Vector2(0, 1),
                Offset = new Vector2(16, 0),
                Size = new Vector2(160, 90),
            });
        });
        // Window size and user scale go in before Layout, which works out the scales and Screen
        // rectangles read below.
        engine.Ui.SetScreenSize(width, height);
        engine.Ui.UserScale = userScale;
        engine.Ui.Layout();
        foreach (var r in new[] { panel, title, beside })
        {
            // The hundredth of a pixel on each side allows for float rounding when an edge lands
            // exactly on the window's border.
            Assert.InRange(r.Screen.X, -0.01f, width);
            Assert.InRange(r.Screen.Y, -0.01f, height);
            Assert.InRange(r.Screen.X + r.Screen.Width, 0, width + 0.01f);
            Assert.InRange(r.Screen.Y + r.Screen.Height, 0, height + 0.01f);
        }
        // The banner reaches 480 + 16 + 160 = 656 from the panel's centre, and a centred panel
        // needs that much on both sides, 1312 in all. At 1280 by 720 the height allows 720 / 620 =
        // 1.161 but the width only 1280 / 1312 = 0.976, so the width decides. The UI scale is the
        // upper limit: fitting shrinks a panel and never enlarges it. The comparison is to three
        // decimals.
        Assert.Equal(Math.Min(engine.Ui.Scale, Math.Min(height / 620f, width / (2 * (480 + 16 + 160f)))), panel.Scale, 3);
        Assert.Equal(panel.Scale, title.Scale);
    }
}
