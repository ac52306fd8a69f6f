/*
 * Checks how clicks and hotkeys find their button: the topmost one, past buttons that are not
 * interactable, but not through blocking panels, hidden canvases or a modal canvas. Build makes a
 * canvas with two overlapping buttons that add their names to one Pressed list, and lets a test
 * add more objects. Input is queued first and handled by the next engine step, so each test
 * queues, steps and then compares Pressed or the buttons' ClickCount. A last test covers the
 * clamping of an image's fill amount.
 */
using System.Numerics;

namespace Pennaroc.Engine.Tests.UI;

public class UiTests
{
    private sealed class Screen
    {
        public GameEngine Engine = null!;
        public UiCanvas Canvas = null!;
        public UiButton Under = null!, Over = null!;
        /// <summary>
        /// Shared by the buttons built with this Screen, so it shows the order of presses as well
        /// as who took them.
        /// </summary>
        public readonly List<string> Pressed = new();
    }

    /// <summary>"Under" covers (100,100)-(300,200) on the reference screen, "Over" (150,120)-(350,220) is drawn above it.</summary>
    private static Screen Build(Action<Scene, GameObject>? more = null)
    {
        var ui = new Screen();
        ui.Engine = TinyScene.EngineWith(s =>
        {
            var root = s.Create("Canvas");
            ui.Canvas = root.AddComponent<UiCanvas>();
            root.AddComponent<UiRect>().Stretch = true;
            ui.Under = Button(s, root, ui, "Under", new Vector2(100, 100));
            ui.Over = Button(s, root, ui, "Over", new Vector2(150, 120));
            // Runs last, so what it adds to this canvas lies above both buttons; the blocking
            // panel test depends on that.
            more?.Invoke(s, root);
        });
        return ui;
    }

    /// <summary>
    /// Zero anchor and pivot make topLeft the offset from the parent's top left corner. A button
    /// created later lies above earlier ones, which decides who wins a shared point or key. The
    /// click is recorded in the given Screen; callers that pass a new one leave the main Pressed
    /// list untouched.
    /// </summary>
    private static UiButton Button(Scene s, GameObject parent, Screen ui, string name, Vector2 topLeft, int? hotkey = null)
    {
        var go = s.Create(name, parent.Transform);
        var rect = go.AddComponent<UiRect>();
        rect.Anchor = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.Offset = topLeft;
        rect.Size = new Vector2(200, 100);
        var b = go.AddComponent<UiButton>();
        b.Hotkey = hotkey;
        b.AddListener(() => ui.Pressed.Add(name));
        return b;
    }

    private static void ClickAt(Screen ui, float x, float y)
    {
        // The click is only queued here; the step after it delivers it, together with any key
        // press queued before the call.
        ui.Engine.Input.AddClick(new Vector2(x, y));
        ui.Engine.Step();
    }

    [Theory]
    [InlineData(160, 130, 1f, "Over")]
    [InlineData(110, 110, 1f, "Under")]
    [InlineData(340, 210, 1f, "Over")]
    [InlineData(320, 260, 2f, "Over")]   // a 2560×1440 window: the same spot, twice the pixels
    [InlineData(220, 220, 2f, "Under")]
    [InlineData(50, 50, 1f, null)]
    public void click_at_a_window_point_presses_the_topmost_button_there(float x, float y, float scale, string? expected)
    {
        var ui = Build();
        // The reference screen is 1280 by 720, so at scale 2 the window point (220, 220) is (110,
        // 110) on it: inside Under, and left of Over, which starts at 150.
        ui.Engine.Ui.SetScreenSize(1280 * scale, 720 * scale);
        ClickAt(ui, x, y);
        Assert.Equal(expected == null ? [] : [expected], ui.Pressed);
    }

    [Fact]
    public void click_passes_over_a_button_that_is_not_interactable_but_not_through_a_blocking_panel()
    {
        GameObject panel = null!;
        var ui = Build((s, root) =>
        {
            panel = s.Create("Panel", root.Transform);
            var r = panel.AddComponent<UiRect>();
            r.Anchor = r.Pivot = Vector2.Zero;
            r.Offset = new Vector2(0, 0);
            r.Size = new Vector2(120, 120);
            r.BlocksPointer = true;
            // Kept hidden for the first click, which is about Interactable alone, and shown for
            // the second.
            panel.SetActive(false);
        });
        // The point (160, 130) lies in both buttons, so with Over out of play the click falls to
        // Under.
        ui.Over.Interactable = false;
        ClickAt(ui, 160, 130);
        Assert.Equal(["Under"], ui.Pressed);

        // The panel covers (0,0)-(120,120), which includes (110, 110). The click would otherwise
        // reach Under and add a second entry.
        panel.SetActive(true);
        ClickAt(ui, 110, 110);
        Assert.Equal(["Under"], ui.Pressed);
        Assert.Equal(0, ui.Over.ClickCount);
    }

    [Fact]
    public void hotkey_presses_the_shown_button_that_carries_it()
    {
        UiButton ok = null!, hiddenOk = null!, cancel = null!;
        var ui = Build();
        var s = ui.Engine.Scenes.Active!;
        var root = ui.Canvas.GameObject;
        hiddenOk = Button(s, root, new Screen(), "HiddenOk", new Vector2(600, 100), TestInput.Accept);
        hiddenOk.GameObject.SetActive(false);
        ok = Button(s, root, new Screen(), "Ok", new Vector2(600, 300), TestInput.Accept);
        cancel = Button(s, root, new Screen(), "Cancel", new Vector2(600, 500), TestInput.Back);

        ui.Engine.Input.Press(TestInput.Accept);
        ui.Engine.Step();
        Assert.Equal((1, 0, 0), (ok.ClickCount, hiddenOk.ClickCount, cancel.ClickCount));

        ui.Engine.Step(); // a press lasts one step
        Assert.Equal(1, ok.ClickCount);

        // Now one Accept button is disabled and the other hidden, so the press finds no taker and
        // the counts stay as they were.
        ok.Interactable = false;
        ui.Engine.Input.Press(TestInput.Accept);
        ui.Engine.Step();
        Assert.Equal((1, 0), (ok.ClickCount, hiddenOk.ClickCount));
    }

    [Fact]
    public void hotkey_presses_only_the_topmost_of_same_key_buttons_even_if_pressing_it_hides_it()
    {
        var ui = Build();
        var s = ui.Engine.Scenes.Active!;
        var root = ui.Canvas.GameObject;
        var lower = Button(s, root, ui, "Lower", new Vector2(600, 100), TestInput.Accept);
        var upper = Button(s, root, ui, "Upper", new Vector2(600, 300), TestInput.Accept);
        // Upper disappears while its press is being handled, which leaves Lower as the topmost
        // button with that key. The press must still end with Upper, and Lower gets only the next
        // one.
        upper.AddListener(() => upper.GameObject.SetActive(false)); // the dialog closes itself

        ui.Engine.Input.Press(TestInput.Accept);
        ui.Engine.Step();
        Assert.Equal(["Upper"], ui.Pressed);

        ui.Engine.Input.Press(TestInput.Accept);
        ui.Engine.Step();
        Assert.Equal(["Upper", "Lower"], ui.Pressed);
        Assert.Equal(1, lower.ClickCount);
    }

    [Fact]
    public void hidden_canvas_takes_no_clicks_nor_hotkeys()
    {
        var ui = Build();
        ui.Over.Hotkey = TestInput.Accept;
        ui.Canvas.Enabled = false;

        ui.Engine.Input.Press(TestInput.Accept);
        ClickAt(ui, 160, 130);
        Assert.Empty(ui.Pressed);
        // Calling Click directly is refused as well and reports false, so code cannot press a
        // button of a hidden canvas.
        Assert.False(ui.Over.Click());
        Assert.Empty(ui.Engine.Ui.DrawList);

        ui.Canvas.Enabled = true;
        // Exactly one Over afterwards also shows that the Accept press made while the canvas was
        // hidden was not kept for later.
        ClickAt(ui, 160, 130);
        Assert.Equal(["Over"], ui.Pressed);
    }

    /// <summary>
    /// Stands for game code that reads input in its own Update. It adds an entry when it sees the
    /// throttle or Back, or when the input is marked as swallowed, and the entry is true only if
    /// the throttle is seen as down. A step with none of these adds nothing.
    /// </summary>
    private sealed class ThrottleReader : Component
    {
        public readonly List<bool> Seen = new();
        protected internal override void Update()
        {
            if (Engine.Input.IsDown(TestInput.Accelerate) || Engine.Input.WasPressed(TestInput.Back))
                Seen.Add(Engine.Input.IsDown(TestInput.Accelerate));
            else if (Engine.Input.Swallowed) Seen.Add(false);
        }
    }

    [Fact]
    public void a_modal_canvas_takes_every_click_and_key_while_it_is_shown()
    {
        UiCanvas modal = null!;
        UiButton skip = null!;
        ThrottleReader reader = null!;
        var ui = Build((s, _) =>
        {
            reader = s.Create("Game").AddComponent<ThrottleReader>();
            var root = s.Create("Advert");
            modal = root.AddComponent(new UiCanvas { SortOrder = 10, Modal = true });
            root.AddComponent<UiRect>().Stretch = true;
            // The variable ui has no value until Build returns, so Skip gets a throwaway Screen
            // and its presses are collected by the listener added below.
            skip = Button(s, root, new Screen(), "Skip", new Vector2(900, 600), TestInput.Back);
        });
        var skipped = new List<string>();
        skip.AddListener(() => skipped.Add("Skip"));
        ui.Under.Hotkey = TestInput.Accept;

        // Under could be pressed in two ways in this one step, by its hotkey and by the click at
        // (110, 110); the modal canvas has to stop both.
        ui.Engine.Input.Press(TestInput.Accept);
        ClickAt(ui, 110, 110);
        Assert.Empty(ui.Pressed);
        Assert.True(ui.Engine.Ui.ModalShown);

        // Game code reading the input after the UI sees nothing, and the advert's own button still works.
        ui.Engine.Input.Hold(TestInput.Accelerate, true);
        ui.Engine.Input.Press(TestInput.Back);
        ui.Engine.Step();
        Assert.Equal(["Skip"], skipped);
        // One false for each of the two steps so far: in the second, the throttle is held and Back
        // is pressed, yet the reader sees neither.
        Assert.Equal([false, false], reader.Seen);

        // The throttle is still held from before, so the next step shows it to the reader without
        // new input, and the third entry is true.
        modal.Modal = false;
        ui.Engine.Step();
        Assert.False(ui.Engine.Ui.ModalShown);
        Assert.Equal([false, false, true], reader.Seen);
        ClickAt(ui, 110, 110);
        Assert.Equal(["Under"], ui.Pressed);
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void fill_amount_is_clamped_to_zero_to_one(float set, float expected)
    {
        // NaN needs care, since a clamp made of comparisons, such as Math.Clamp, hands it back
        // unchanged; here it has to become 0. Positive infinity is simply above the range and
        // becomes 1.
        var image = new UiImage { FillAmount = set };
        Assert.Equal(expected, image.FillAmount);
    }
}
