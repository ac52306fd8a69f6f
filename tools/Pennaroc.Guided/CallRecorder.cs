/*
 * Plays the game on an engine of its own and turns each frame's input into lines of script text.
 * Record first runs the preamble through Run, then loops: GuidedDriver sets keys on the engine's
 * input, the loop reads them back, clears them, writes them down and applies only what it wrote
 * before stepping. Equal frames gather in one hold or wait until the local Flush writes them out,
 * so Flush has to come before any other line is appended.
 */
using System.Globalization;
using System.Text;
using Pennaroc.Engine;
using Pennaroc.Engine.Storage;
using Pennaroc.Game.App;
using Pennaroc.Game.Core;
using Pennaroc.Game.Gameplay;

namespace Pennaroc.Guided;

/// <summary>
/// Writes a script for the windowed game that a newcomer could have played: from launch through the menu, the first
/// incoming call accepted, and the drive to the fire as the guided driver does it, frame by frame, up to getting out
/// with the hose. The game is deterministic for a seed, so the host replays it step for step; screenshots are taken
/// along the way.
/// </summary>
internal static class CallRecorder
{
    /// <summary>
    /// Both played by Run and put at the head of the written script, so the recorded drive starts
    /// from the state a replay reaches after the same steps.
    /// </summary>
    private const string Preamble = "wait 0.5\ncall MobileAds SetLoadsFail true\nwait 3\nclick ConsentContinueButton\nclick StartButton\n"
        + "wait 0.5\nclick PlayButton\nwait 27\npress Accept\npress Siren\n";

    public static int Record(string file, string shots, int seed)
    {
        using var store = SettingsStore.InMemory();
        using var log = new Log(echoToConsole: false);
        var engine = new GameEngine(new EngineServices
        {
            Settings = store,
            Log = log,
            RandomSeed = seed,
            Input = GameInput.Catalog,
            Device = new FixedDeviceInfo
            {
                // As the desktop host sees this machine; the windowed replay runs with --quality high.
                NetworkReachable = System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable(),
                QualityLevel = 3,
            },
        });
        GameApp.Register(engine);
        engine.Scenes.LoadImmediately(GameScenes.SplashScene);
        var script = new StringBuilder(Preamble);
        script.Insert(0, $"# Recorded by pennaroc-guided --record-call (seed {seed}): launch, the first call, the drive to the fire.\n");
        Run(engine, Preamble);
        var gm = GameManager.instance ?? throw new InvalidOperationException("not in town after the preamble");
        int mission = engine.Settings.Get(SavedKeys.current_Misson);
        // Mission numbers count from 1 here; anything lower means the preamble's Accept took no
        // call, and there is no drive to record.
        if (mission < 1) throw new InvalidOperationException("no call was accepted");
        script.Append($"screenshot {shots}/call-accepted.png\n");
        var driver = new GuidedDriver(engine, gm, fire: mission <= 30);
        string? last = null;
        int count = 0, frames = 0;
        void Flush()
        {
            // A null last means no stretch is open, while an empty one is a stretch with no keys
            // down, written as a wait. For example, 45 frames of Accelerate become "hold
            // Accelerate 0.75".
            if (last == null || count == 0) return;
            string secs = (count / 60.0).ToString("0.######", CultureInfo.InvariantCulture);
            script.Append(last.Length == 0 ? $"wait {secs}\n" : $"hold {last} {secs}\n");
            count = 0;
        }
        var c = CultureInfo.InvariantCulture;
        GameAction[] heldKeys = [GameAction.Accelerate, GameAction.Brake, GameAction.SteerLeft, GameAction.SteerRight, GameAction.Handbrake,
            GameAction.MoveForward];
        GameAction[] pressed = [GameAction.EnterExit, GameAction.Reset, GameAction.Spray];
        bool onFootShot = false;
        // At most 18000 frames, five minutes at 60 a second; the mission's completion panel ends
        // the loop sooner.
        for (; frames < 60 * 300; frames++)
        {
            if (gm.M_complete_Panel != null && gm.M_complete_Panel.ActiveSelf) break;
            if (!onFootShot && gm.fps_Object != null && gm.fps_Object.ActiveSelf)
            {
                Flush();
                last = null;
                script.Append($"screenshot {shots}/on-foot.png\n");
                onFootShot = true;
            }
            driver.Frame(1f / 60f);
            var input = engine.Input;
            var look = input.LookDelta;
            GameAction? press = null;
            // Down as well as pressed means a held key, which belongs to keys below; only a
            // one-frame tap counts as a press.
            foreach (var a in pressed) if (input.WasPressed((int)a) && !input.IsDown((int)a)) press = a;
            string keys = string.Join('+', heldKeys.Where(a => input.IsDown((int)a)).Select(a => a.ToString()));
            // Replayed exactly as the script will: only what the script's steps set reaches the game.
            foreach (var a in Enum.GetValues<GameAction>()) input.Hold((int)a, false);
            input.LookDelta = default;
            if (look != default)
            {
                // Closing the stretch here keeps the look at its place in time; with last null,
                // the same keys open a new stretch in this very frame.
                Flush();
                last = null;
                // The "R" format round-trips the float, so the replay turns by exactly the
                // recorded amount.
                script.Append($"look {look.X.ToString("R", c)} {look.Y.ToString("R", c)}\n");
                input.LookDelta = look;
            }
            if (press is { } p)
            {
                Flush();
                last = null;
                script.Append($"press {p}\n");
                // A press takes a whole frame by itself: the keys cleared above stay up for this
                // step and the frame joins no stretch.
                input.Press((int)p);
                engine.Step();
                continue;
            }
            if (keys != last) { Flush(); last = keys; }
            count++;
            if (keys.Length > 0) foreach (var a in keys.Split('+')) input.Hold((int)Enum.Parse<GameAction>(a), true);
            engine.Step();
            // Every ten seconds: frame 599 gives play-1, frame 1199 play-2. A key held across the
            // shot is split into two holds.
            if (frames % 600 == 599) { Flush(); last = null; script.Append($"screenshot {shots}/play-{frames / 600 + 1}.png\n"); }
        }
        Flush();
        foreach (var a in Enum.GetValues<GameAction>()) engine.Input.Hold((int)a, false);
        bool won = gm.M_complete_Panel != null && gm.M_complete_Panel.ActiveSelf;
        script.Append($"wait 1\nscreenshot {shots}/end.png\nwait 2\nquit\n");
        File.WriteAllText(file, script.ToString());
        Console.WriteLine($"mission {mission}: {(won ? "won" : "NOT won")} after {frames / 60.0:0} s from the call; " +
            $"{engine.Time.Time:0} s from launch; script {file}");
        return 0;
    }

    private static void Run(GameEngine engine, string text)
    {
        var runner = new ScriptRunner(engine, ScriptRunner.Parse(text, GameInput.Catalog, "recorder"));
        runner.BeforeFrame();
        while (!runner.Finished && !runner.Failed)
        {
            // BeforeFrame comes ahead of each step, and the step after the loop completes the
            // frame in which the runner finished.
            engine.Step();
            runner.BeforeFrame();
        }
        if (runner.Failed) throw new InvalidOperationException(runner.FailureMessage);
        engine.Step();
    }
}
