using System.Globalization;
using Pennaroc.Desktop.Audio;
using Pennaroc.Desktop.Host;
using Pennaroc.Desktop.Input;
using Pennaroc.Desktop.Rendering;
using Pennaroc.Desktop.Ui;
using Pennaroc.Engine;
using Raylib_cs;

namespace Pennaroc.Desktop.Loop;

/// <summary>
/// The game in a window: real time turned into fixed 60 Hz steps (at most five a frame), input read once per
/// frame and fed to each step, then one drawing of the world and the UI, as often as the machine manages.
/// </summary>
public static class WindowedRunner
{
    /// <summary>Frame cap for play; a benchmark runs uncapped.</summary>
    public const int PlayFpsCap = 240;
    /// <summary>
    /// At 60 steps a second, five steps cover about 83 ms, so below roughly 12 drawn frames a
    /// second the game runs slower than real time.
    /// </summary>
    public const int MaxStepsPerFrame = 5;

    public static int Run(GameSession session, HostOptions options, IRealClock clock)
    {
        NativeHeap.Configure();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        AlsaQuiet.Apply(session.Log);
        // No MSAA: on software GL it costs most of the frame rate. Hidden until the desktop knows its class and icon.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, session.Game.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("pennaroc: the window could not be opened (no usable OpenGL 3.3?)");
            return ExitCodes.NoDisplay;
        }
        WindowIdentity.SetClass(session.Log);
        WindowIdentity.SetIcon(session.Log);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        session.Log.Info($"renderer: {WindowIdentity.Renderer()}");
        // Needs the window: raylib hands the mappings to its window library, which starts with the window.
        string mappings = GamepadMappings.Gather(session.DataFolder, session.Engine.Services.Environment, session.Log);
        if (mappings.Length > 0 && Raylib.SetGamepadMappings(mappings) <= 0)
            session.Log.Error("gamepads: raylib did not take the extra mappings; only its built-in list is used");
        try
        {
            return Loop(session, options, clock);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Loop(GameSession session, HostOptions options, IRealClock clock)
    {
        var engine = session.Engine;
        var log = session.Log;
        bool bench = options.BenchSeconds != null;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);
        Raylib.SetTargetFPS(0);
        var pacer = new FramePacer(bench ? 0 : PlayFpsCap);
        using var window = new WindowSettings(session.Game.WindowOptions(engine), engine.Settings, options);

        using var scene = new SceneRenderer(log);
        using var fonts = new FontSet(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"), log);
        scene.Fonts = fonts;
        using var maps = new MiniMapRenderer(scene);
        using var ui = new UiRenderer(fonts, maps, log);
        using var audio = new AudioPlayer(engine, log);
        engine.Audio.HostDrains = true; // the step keeps its sound commands until audio.Collect() takes them
        var shots = new ScreenshotHost(log);
        var script = session.CreateRunner(shots, bench ? options.BenchScenarioFor(session.Game) : null);
        var bindings = new Input.BindingTable(engine.Settings, log, session.Game.Controls, session.Game.Input);
        engine.Services.Controls = bindings;
        ui.Prompts = bindings;
        var input = new DeviceInput(bindings, session.Game.Input.Axes.Count) { PointerCapture = session.Game.WantsPointerCapture };
        var stepper = new FixedStepper(GameEngine.FixedStep, MaxStepsPerFrame);
        var stats = new BenchRecorder();
        var trims = new TrimSchedule();
        int stagedSeen = 0;
        var overlay = new Overlay();
        var notices = new HostNotices(fonts, new SaveToast());
        shots.DrawNow = () => DrawFrame(engine, scene, ui, shots, overlay, notices, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        double start = clock.Seconds;
        double processOffset = BenchRecorder.ProcessUptimeSeconds() - start;
        long drawn = 0;
        double last = start;
        long steps = 0;
        int exit = ExitCodes.Ok;
        bool setUp = false;
        var freeze = bench ? BenchFreeze.FromEnvironment(log.Error) : new BenchFreeze(0);
        while (!Raylib.WindowShouldClose())
        {
            double frameStart = clock.Seconds;
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            double cpuBefore = bench ? CpuClock.ProcessSeconds() : 0, mainBefore = bench ? CpuClock.ThreadSeconds() : 0;
            double frameSeconds = frameStart - last;
            last = frameStart;
            int due = stepper.Advance(frameSeconds);

            input.Sample(engine);
            if (input.FullscreenToggleRequested) window.ToggleFullscreen();
            if (input.OverlayToggleRequested) overlay.Visible = !overlay.Visible;
            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            engine.Ui.SetScreenSize(width, height);
            window.Track(frameStart);

            bool stop = false;
            int ran = 0;
            for (int i = 0; i < due && !stop; i++)
            {
                if (script != null)
                {
                    script.BeforeFrame();
                    if (script.Failed) { exit = ExitCodes.ScriptFailed; stop = true; break; }
                    if (script.Finished && !setUp) { setUp = true; stats.SetUpRan(); }
                }
                if (engine.QuitRequested) { stop = true; break; }
                input.ApplyTo(engine.Input, firstStepOfFrame: i == 0);
                engine.Step();
                if (freeze.Stepped(engine.Scenes.ActiveSceneName)) engine.Time.TimeScale = 0f;
                audio.Collect();
                ran++;
                steps++;
                if (options.Frames is long limit && steps >= limit) stop = true;
            }
            double simEnd = clock.Seconds;

            audio.Update();
            notices.Toast.Update(session.Settings, clock.Seconds);
            DrawFrame(engine, scene, ui, shots, overlay, notices, width, height);
            double renderEnd = clock.Seconds;
            var cpu = bench ? new FrameCpu(CpuClock.ProcessSeconds() - cpuBefore, CpuClock.ThreadSeconds() - mainBefore) : default;
            freeze.Drawn(cpu.MainThreadSeconds);
            stats.Record(engine.Scenes.ActiveSceneName, frameSeconds, simEnd - frameStart, renderEnd - simEnd, ran,
                GC.GetAllocatedBytesForCurrentThread() - allocatedBefore, renderEnd + processOffset, cpu);
            // The load's and the first shader compiles' freed C heap goes back to the system; on the later trims also what
            // the scene's first seconds left for the collector (pictures checked and decoded off this thread), which
            // steady play, allocating nothing, would never collect.
            var trim = trims.Due(scene.BakeVersion, renderEnd);
            if (trim == TrimSchedule.Kind.Later) BakedWorld.ReturnLoadingGarbage();
            if (trim != TrimSchedule.Kind.None) NativeHeap.Trim();
            // A scene built ahead (the town, while the menu shows) leaves its building's garbage, which nothing the
            // menu does would ever collect: collect it on the frame that already paid for the build.
            if (engine.Scenes.StagedCount != stagedSeen)
            {
                stagedSeen = engine.Scenes.StagedCount;
                BakedWorld.ReturnLoadingGarbage();
                NativeHeap.Trim();
            }
            // Outside the frame's allocation count: reading the figures allocates a little.
            if (bench && drawn % 60 == 0)
                stats.SampleMemory(Environment.WorkingSet, ProcessMemory.AnonymousBytes(), engine.Scenes.ActiveSceneName);
            drawn++;
            overlay.Update(renderEnd, frameSeconds, simEnd - frameStart, renderEnd - simEnd, scene.Stats);

            if (stop || engine.QuitRequested) break;
            if (bench && renderEnd - start >= options.BenchSeconds) break;
            pacer.Wait(clock.Seconds);
        }

        if (bench)
        {
            HeadlessRunner.Report(stats);
            if (freeze.Report() is { } frozen) Console.WriteLine(frozen);
            var r = scene.Stats;
            Console.WriteLine($"bench: last frame drew {r.ChunksDrawn} of {r.ChunksTotal} chunks ({r.StaticVertices} vertices, " +
                $"{r.StaticIndices / 3} triangles of them facing the eye), " +
                $"{r.DynamicRenderers} moving shapes ({r.DynamicVertices} vertices), {r.Particles} particles, {r.Flares} halos in " +
                    $"{r.DrawCalls} draw calls");
        }
        if (script is { Failed: true }) return HeadlessRunner.Fail(script);
        log.Info($"window closed after {steps} steps ({engine.Time.Time:0.00} s of game time)");
        return exit;
    }

    /// <summary>What the host itself tells the player, drawn over the game's UI.</summary>
    private sealed record HostNotices(FontSet Fonts, SaveToast Toast);

    private static void DrawFrame(GameEngine engine, SceneRenderer scene, UiRenderer ui, ScreenshotHost shots, Overlay overlay,
        HostNotices notices, int width, int height)
    {
        engine.Ui.SetScreenSize(width, height);
        engine.Ui.Layout();
        Raylib.BeginDrawing();
        ui.Prepare(engine.Ui);
        scene.Draw(engine, width, height);
        ui.Draw(engine.Ui);
        notices.Toast.Draw(notices.Fonts, width, height);
        overlay.Draw();
        shots.Capture();
        Raylib.EndDrawing();
    }

    /// <summary>F3: frame rate and where the time goes, refreshed twice a second.</summary>
    private sealed class Overlay
    {
        private double _nextUpdate;
        private double _frames, _frameSum, _simSum, _renderSum;
        private string _text = "";

        public bool Visible { get; set; }

        public void Update(double now, double frame, double sim, double render, in RenderStats s)
        {
            if (!Visible) return;
            _frames++;
            _frameSum += frame;
            _simSum += sim;
            _renderSum += render;
            if (now < _nextUpdate) return;
            _nextUpdate = now + 0.5;
            double n = Math.Max(1, _frames);
            var c = CultureInfo.InvariantCulture;
            _text = string.Create(c,
                $"{n / Math.Max(1e-6, _frameSum):0} fps  frame {_frameSum / n * 1000:0.00} ms  sim {_simSum / n * 1000:0.00} ms  draw " +
                $"{_renderSum / n * 1000:0.00} ms\n" +
                $"chunks {s.ChunksDrawn}/{s.ChunksTotal}  static verts {s.StaticVertices}  dynamic {s.DynamicRenderers} " +
                    $"({s.DynamicVertices} verts)  particles {s.Particles}  halos {s.Flares}  draws {s.DrawCalls}");
            _frames = _frameSum = _simSum = _renderSum = 0;
        }

        public void Draw()
        {
            if (!Visible || _text.Length == 0) return;
            Raylib.DrawRectangle(6, 6, 760, 46, new Color(0, 0, 0, 170));
            Raylib.DrawText(_text, 12, 10, 16, new Color(230, 255, 230, 255));
        }
    }
}
