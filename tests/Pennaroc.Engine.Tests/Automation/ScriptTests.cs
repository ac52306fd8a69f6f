/*
 * Checks the script language that drives the engine: parsing into numbered steps, and running
 * those steps against a small world. ScriptRunner.Parse turns text into steps or throws with the
 * line at fault, before anything runs. A runner then feeds input in BeforeFrame, which has to come
 * ahead of engine.Step in each frame. Most tests use World for the scene and Run to play a whole
 * script; those that look at input frame by frame drive the loop themselves. Failures while
 * running do not throw but show in Failed and FailureMessage.
 */
namespace Pennaroc.Engine.Tests.Automation;

public class ScriptTests
{
    [Theory]
    [InlineData("wait 1\nfly 2", 2, "unknown step 'fly'")]
    [InlineData("# intro\n\npress Jump", 3, "unknown action 'Jump'")]
    [InlineData("hold Brake 1\nhold Brake", 2, "expected hold ACTION[+ACTION...] SECONDS")]
    [InlineData("wait soon", 1, "'soon' is not a number of seconds")]
    [InlineData("press Accept\r\nwait -2", 2, "'-2' is not a number of seconds")]
    [InlineData("hold Accept 1e9", 1, "'1e9' is not a number of seconds")]
    [InlineData("set coins 12\nset coins lots", 2, "'lots' is not an integer")]
    [InlineData("expect Menu open", 1, "expected 'active' or 'inactive'")]
    [InlineData("expect-text Price \"Collect 2000", 1, "a quoted text is not closed")]
    [InlineData("set-text Name \"a\"b", 1, "a space must follow a quoted text")]
    [InlineData("look 10", 1, "expected look DX DY")]
    [InlineData("look 10 up", 1, "'up' is not a mouse movement in pixels")]
    [InlineData("look NaN 0", 1, "'NaN' is not a mouse movement in pixels")]
    public void parse_error_names_the_line_and_what_is_wrong(string text, int line, string problem)
    {
        var ex = Assert.Throws<ScriptParseException>(() => ScriptRunner.Parse(text, TestInput.Catalog, "demo.txt"));
        Assert.StartsWith($"demo.txt:{line}: ", ex.Message);
        Assert.Contains(problem, ex.Message);
    }

    [Fact]
    public void A_runaway_line_is_quoted_cut_short_in_the_message()
    {
        // The line is 4 + 5,000,000 characters long, the figure the message reports. The message
        // must state that length without carrying the text itself.
        string huge = "fly " + new string('z', 5_000_000);
        var ex = Assert.Throws<ScriptParseException>(() => ScriptRunner.Parse("wait 1\n" + huge, TestInput.Catalog, "demo.txt"));
        Assert.StartsWith("demo.txt:2: 'fly zzz", ex.Message);
        Assert.Contains("(5,000,004 characters)", ex.Message);
        Assert.True(ex.Message.Length < 600, $"{ex.Message.Length} characters");
    }

    [Fact]
    public void A_dump_that_cannot_be_written_is_logged_and_the_script_goes_on()
    {
        var (engine, _) = World();
        // A file where the dump wants a folder: unwritable whoever runs the test.
        string blocker = Path.Combine(Path.GetTempPath(), "pennaroc-dump-blocker-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocker, "");
        try
        {
            // The path treats the blocker file as a folder, so the write has to fail. The step
            // after it shows that the script carried on.
            var runner = Run(engine, $"dump {blocker}/dump.json\nexpect-text Title Fire Rescue");
            Assert.False(runner.Failed, runner.FailureMessage);
            Assert.True(runner.Finished);
            Assert.True(engine.Log.ContainsSince(0, $"could not write the dump {blocker}/dump.json"));
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    /// <summary>
    /// Frames last 1/60 s, so the hold of 0.05 s covers three of them and is still down in the
    /// second, when the look has already gone back to zero.
    /// </summary>
    [Fact]
    public void a_look_moves_the_mouse_in_the_frame_of_the_step_after_it_and_only_that_frame()
    {
        var (engine, _) = World();
        var runner = new ScriptRunner(engine, ScriptRunner.Parse("look 12 -3.5\nhold Accelerate 0.05\nwait 0.05", TestInput.Catalog));
        // One call handles both the look and the start of the hold: a look takes up no frame of
        // its own.
        runner.BeforeFrame();
        Assert.Equal(new System.Numerics.Vector2(12f, -3.5f), engine.Input.LookDelta);
        Assert.True(engine.Input.IsDown(TestInput.Accelerate));
        engine.Step();
        runner.BeforeFrame();
        Assert.Equal(System.Numerics.Vector2.Zero, engine.Input.LookDelta);
        Assert.True(engine.Input.IsDown(TestInput.Accelerate));
    }

    [Fact]
    public void parse_keeps_line_numbers_and_joins_text_arguments()
    {
        var steps = ScriptRunner.Parse("# comment\nWAIT 0.5   # half a second\n\nexpect-text Title Fire  Rescue\nquit\n",
            TestInput.Catalog);
        Assert.Equal([2, 4, 5], steps.ConvertAll(s => s.Line));
        Assert.Equal("wait", steps[0].Verb);
        Assert.Equal(["Title", "Fire Rescue"], steps[1].Args);
    }

    /// <summary>
    /// Inside quotes a # is plain text and a backslash protects a quote or another backslash; after
    /// the closing quote a # starts a comment again. An empty pair of quotes is a real, empty
    /// argument.
    /// </summary>
    [Theory]
    [InlineData("expect-text Price \"Collect 2000          to unlock\"", "Collect 2000          to unlock")]
    [InlineData("expect-text Price \"Truck #1\"  # a comment after it", "Truck #1")]
    [InlineData("expect-text Price \"say \\\"hi\\\" \\\\ back\"", "say \"hi\" \\ back")]
    [InlineData("expect-text Price \"\"", "")]
    [InlineData("expect-text Price two   plain words", "two plain words")]
    public void quoted_text_keeps_its_spaces_hashes_and_escapes(string line, string text)
    {
        var step = Assert.Single(ScriptRunner.Parse(line, TestInput.Catalog));
        Assert.Equal(["Price", text], step.Args);
    }

    [Fact]
    public void quoted_text_reaches_the_store_exactly()
    {
        var (engine, _) = World();
        var runner = Run(engine, "set-text motto \"  two  spaces # kept \"\nexpect-setting motto \"  two  spaces # kept \"\nquit");
        Assert.False(runner.Failed, runner.FailureMessage);
        // Reads the store directly: if both steps mangled the text in the same way, expect-setting
        // alone would still pass.
        Assert.Equal("  two  spaces # kept ", engine.Settings.GetString("motto", ""));
    }

    /// <summary>
    /// Provides what the scripts name: a shown Title with text, an inactive Menu and a Station
    /// whose Target records the calls made on it.
    /// </summary>
    private static (GameEngine engine, Target target) World()
    {
        Target t = null!;
        var engine = TinyScene.EngineWith(s =>
        {
            var title = s.Create("Title");
            title.AddComponent<UiText>().Text = "Fire Rescue";
            var menu = s.Create("Menu");
            menu.SetActive(false);
            t = s.Create("Station").AddComponent<Target>();
        });
        return (engine, t);
    }

    /// <summary>
    /// The limit is given in frames and passed on as seconds, so the default of 1000 allows about
    /// 16.7 s of game time.
    /// </summary>
    private static ScriptRunner Run(GameEngine engine, string text, int maxFrames = 1000) =>
        Scripts.Run(engine, text, TestInput.Catalog, maxFrames / 60.0);

    [Theory]
    [InlineData("expect-text Title Fire Truck", "found \"Fire Rescue\"")]
    [InlineData("expect Menu active", "found it inactive")]
    [InlineData("expect Title inactive", "found it active")]
    [InlineData("expect Nobody active", "found no object by that name")]
    [InlineData("expect-scene Garage", "found scene 'Main'")]
    [InlineData("expect-setting coins 5", "found (absent)")]
    [InlineData("set coins 4\nexpect-setting coins 5", "found 4")]
    [InlineData("expect-log never written", "no such log line")]
    public void expect_mismatch_fails_saying_what_was_found(string text, string found)
    {
        var (engine, _) = World();
        var runner = Run(engine, "wait 0.1\n" + text + "\nquit");
        Assert.True(runner.Failed);
        int line = text.Split('\n').Length + 1;
        Assert.StartsWith($"script line {line}: ", runner.FailureMessage);
        Assert.Contains(found, runner.FailureMessage);
        Assert.False(engine.QuitRequested); // steps after a failure do not run
    }

    [Fact]
    public void passing_expectations_run_to_the_end()
    {
        var (engine, _) = World();
        var runner = Run(engine,
            "expect-text Title Fire Rescue\nexpect Menu inactive\nset-text name Ada Lovelace\nexpect-setting name Ada " +
            "Lovelace\nexpect-scene Main\nwait 1\nquit");
        Assert.False(runner.Failed, runner.FailureMessage);
        Assert.True(engine.QuitRequested);
        // The wait of 1 s is 60 frames. The other steps take no frame each, or the count would run
        // past 61.
        Assert.InRange(engine.Time.FrameCount, 60, 61);
    }

    [Fact]
    public void call_converts_int_float_bool_and_text_arguments()
    {
        // Words are converted to the parameter types of the operation. Rename takes a text and an
        // int, so "Engine 7" arrives as two arguments and not as one joined text.
        var (engine, t) = World();
        var runner = Run(engine, "call Station Configure 3 2.5 true Ladder\ncall Station Rename Engine 7");
        Assert.False(runner.Failed, runner.FailureMessage);
        Assert.Equal((3, 2.5f, true, "Ladder"), t.Configured);
        Assert.Equal("Engine 7", t.Label);
    }

    /// <summary>
    /// Set(string) could take 42 as well, so the recorded prefix shows which overload was chosen;
    /// "forty-two" is no int and falls to the text one.
    /// </summary>
    [Fact]
    public void call_prefers_the_overload_that_takes_the_number()
    {
        var (engine, t) = World();
        Run(engine, "call Station Set 42\ncall Station Set forty-two");
        Assert.Equal(["int 42", "text forty-two"], t.Sets);
    }

    /// <summary>
    /// A word that does not convert, such as "three" for an int, rules the operation out, so the
    /// message speaks of a missing operation and not of a bad value. An exception from inside the
    /// operation is reported by its own type and text.
    /// </summary>
    [Theory]
    [InlineData("call Station Configure three 2.5 true Ladder", "no public operation Configure taking 4 argument(s)")]
    [InlineData("call Station Configure 3 2.5 maybe Ladder", "no public operation Configure taking 4 argument(s)")]
    [InlineData("call Station Explode", "Explode threw InvalidOperationException: boom")]
    [InlineData("call Depot Explode", "no object by that name")]
    [InlineData("call Station GetComponent", "GetComponent on 'Station' takes a type argument, which a script cannot give")]
    public void call_fails_with_the_reason(string text, string reason)
    {
        var (engine, _) = World();
        var runner = Run(engine, text);
        Assert.True(runner.Failed);
        Assert.Contains(reason, runner.FailureMessage);
    }

    [Fact]
    public void click_presses_a_shown_button_and_fails_on_a_hidden_one()
    {
        var (engine, _) = World();
        var canvasGo = engine.CreateObject("Hud");
        var canvas = canvasGo.AddComponent<UiCanvas>();
        var ok = engine.CreateObject("Ok", canvasGo.Transform).AddComponent<UiButton>();
        Assert.False(Run(engine, "click Ok").Failed);
        Assert.Equal(1, ok.ClickCount);

        // The button and its object are left alone; switching off the canvas above is enough to
        // hide it. The count must then stay at 1.
        canvas.Enabled = false;
        var runner = Run(engine, "click Ok");
        Assert.True(runner.Failed);
        Assert.Contains("the button 'Ok' is hidden", runner.FailureMessage);
        Assert.Equal(1, ok.ClickCount);
    }

    /// <summary>
    /// At 60 frames a second the hold covers frames 0 to 29 and the wait frames 30 to 44, so the
    /// horn is pressed in frame 45.
    /// </summary>
    [Fact]
    public void hold_keeps_the_action_down_for_its_time_and_wait_lets_frames_pass()
    {
        var (engine, t) = World();
        var runner = new ScriptRunner(engine, ScriptRunner.Parse("hold Accelerate 0.5\nwait 0.25\npress Horn", TestInput.Catalog));
        int held = 0, horn = 0;
        for (int i = 0; i < 120; i++)
        {
            // Input is read between BeforeFrame and Step, the point at which the frame's own
            // actions are set.
            runner.BeforeFrame();
            if (engine.Input.IsDown(TestInput.Accelerate)) held++;
            if (engine.Input.WasPressed(TestInput.Horn)) { horn++; Assert.Equal(45, i); }
            engine.Step();
        }
        Assert.Equal(30, held);
        // A press lasts one frame, although the loop goes on to 120.
        Assert.Equal(1, horn);
        Assert.True(runner.Finished);
    }

    [Fact]
    public void hold_with_plus_keeps_several_actions_down_together_and_lets_them_all_go()
    {
        var (engine, _) = World();
        var runner = new ScriptRunner(engine, ScriptRunner.Parse("hold Accelerate+Horn 0.5", TestInput.Catalog));
        int both = 0;
        // Runs for twice the length of the hold, so that the checks after the loop see both
        // actions released.
        for (int i = 0; i < 60; i++)
        {
            runner.BeforeFrame();
            if (engine.Input.IsDown(TestInput.Accelerate) && engine.Input.IsDown(TestInput.Horn)) both++;
            engine.Step();
        }
        Assert.Equal(30, both);
        Assert.False(engine.Input.IsDown(TestInput.Accelerate));
        Assert.False(engine.Input.IsDown(TestInput.Horn));
        // An unknown name is refused at parse time even when the first action of the pair is
        // valid.
        Assert.Throws<ScriptParseException>(() => ScriptRunner.Parse("hold Accelerate+Nothing 1", TestInput.Catalog));
    }

    /// <summary>
    /// Receives the call steps, which find its public methods by name. Each method leaves a trace
    /// to check, apart from Explode, which throws.
    /// </summary>
    private sealed class Target : Component
    {
        public (int, float, bool, string) Configured;
        public string Label = "";
        /// <summary>
        /// Entries carry the prefix "int" or "text" because the bare value would not tell the two
        /// overloads apart.
        /// </summary>
        public List<string> Sets { get; } = new();
        public void Configure(int count, float length, bool ready, string kind) => Configured = (count, length, ready, kind);
        public void Rename(string first, int number) => Label = $"{first} {number}";
        public void Set(string value) => Sets.Add("text " + value);
        public void Set(int value) => Sets.Add("int " + value);
        public void Explode() => throw new InvalidOperationException("boom");
    }
}
