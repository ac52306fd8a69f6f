using Pennaroc.Engine;
using Pennaroc.Engine.Storage;
using Pennaroc.Game.Core;
using Pennaroc.Game.World;

namespace Pennaroc.Game.Tests.World;

/// <summary>The first-run quality choice and the per-layer draw distances a camera is given.</summary>
public class TuningTests
{
    private static GameEngine Engine(SettingsStore store, Log log, FixedDeviceInfo device)
    {
        var engine = new GameEngine(new EngineServices { Settings = store, Log = log, Device = device });
        engine.Scenes.Register(new SceneDefinition(0, "Tuning", s => s.Create("Tuner").AddComponent(
            new QualityAdjustment { lowQualityValue = 1024, mediumQualityValue = 2048, highQualityValue = 3072 })));
        engine.Scenes.LoadImmediately(0);
        engine.Step();
        return engine;
    }

    [Theory]
    [InlineData(512, 1)]
    [InlineData(1024, 1)]
    [InlineData(1025, 2)]
    [InlineData(2048, 2)]
    [InlineData(3072, 3)]
    [InlineData(3073, 4)]
    [InlineData(4096, 4)]
    public void The_first_run_picks_the_level_by_memory_at_each_threshold(int megabytes, int level)
    {
        using var store = SettingsStore.InMemory();
        using var log = new Log(echoToConsole: false);
        var device = new FixedDeviceInfo { SystemMemoryMegabytes = megabytes, QualityLevel = 0 };
        Engine(store, log, device);
        Assert.Equal(level, device.QualityLevel);
        Assert.Equal(1, store.Get(SavedKeys.Start));
    }

    [Fact]
    public void A_later_run_keeps_the_saved_level_whatever_the_memory()
    {
        using var store = SettingsStore.InMemory();
        using var log = new Log(echoToConsole: false);
        var device = new FixedDeviceInfo { SystemMemoryMegabytes = 4096 };
        Engine(store, log, device);
        Assert.Equal(4, device.QualityLevel);
        // The player turns it down; the next run (same store) must not put it back.
        device.QualityLevel = 2;
        var second = new FixedDeviceInfo { SystemMemoryMegabytes = 512, QualityLevel = 2 };
        Engine(store, log, second);
        Assert.Equal(2, second.QualityLevel);
    }

    private static (TinyScene tiny, Camera? camera) CameraWith(bool withCamera, params (string layer, float distance)[] entries)
    {
        Camera? camera = null;
        var tiny = new TinyScene(scene =>
        {
            scene.Engine.Layers.Define(8, "Props");
            scene.Engine.Layers.Define(9, "Trees");
            var go = scene.Create("View");
            if (withCamera) camera = go.AddComponent<Camera>();
            var limit = go.AddComponent<LimitRenderDistance>();
            foreach (var (layer, distance) in entries)
                limit.RenderLimitData.Add(new LayerRenderLimitData { LayerName = layer, RenderDistance = distance });
        });
        tiny.Frames(1);
        return (tiny, camera);
    }

    [Fact]
    public void A_second_entry_for_a_layer_wins_and_layers_without_one_keep_the_far_limit()
    {
        var (tiny, camera) = CameraWith(true, ("Props", 80f), ("Trees", 300f), ("Props", 120f));
        using var _ = tiny;
        var d = camera!.LayerCullDistances;
        Assert.Equal(32, d.Length);
        Assert.Equal(120f, d[8]);
        Assert.Equal(300f, d[9]);
        Assert.All(d.Where((_, i) => i != 8 && i != 9), x => Assert.Equal(0f, x));
    }

    [Fact]
    public void An_entry_keeps_the_default_distance_of_200_and_an_unknown_layer_is_skipped_with_a_note()
    {
        var tiny = new TinyScene(scene =>
        {
            scene.Engine.Layers.Define(8, "Props");
            var go = scene.Create("View");
            go.AddComponent<Camera>();
            var limit = go.AddComponent<LimitRenderDistance>();
            limit.RenderLimitData.Add(new LayerRenderLimitData { LayerName = "Props" });
            limit.RenderLimitData.Add(new LayerRenderLimitData { LayerName = "Prosp", RenderDistance = 5f });
        });
        using var _ = tiny;
        tiny.Frames(1);
        var camera = tiny.Engine.Find("View")!.GetComponent<Camera>()!;
        Assert.Equal(200f, camera.LayerCullDistances[8]);
        Assert.DoesNotContain(5f, camera.LayerCullDistances);
        Assert.True(tiny.Log.ContainsSince(0, "no render layer is named 'Prosp'"));
    }

    [Fact]
    public void Without_a_camera_it_logs_the_error_and_changes_nothing()
    {
        var (tiny, _) = CameraWith(false, ("Props", 80f));
        using var __ = tiny;
        var errors = tiny.Log.Since(0).Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Contains(errors, e => e.StartsWith("LimitRenderDistance was not attached to a camera!"));
        Assert.Null(tiny.Engine.Find("View")!.GetComponent<LimitRenderDistance>()!.SelfCamera);
    }

    [Theory]
    [InlineData(1, "Low")]
    [InlineData(2, "Medium")]
    [InlineData(3, "High")]
    [InlineData(4, "High")]
    public void Each_level_applies_its_preset_to_the_renderer(int level, string name)
    {
        using var store = SettingsStore.InMemory();
        using var log = new Log(echoToConsole: false);
        var engine = new GameEngine(new EngineServices
        {
            Settings = store,
            Log = log,
            Device = new FixedDeviceInfo { QualityLevel = level },
        });
        var preset = QualityPresets.ApplyDetail(engine);
        Assert.Equal(name, preset.Name);
        Assert.Equal(preset.ParticleFraction, engine.Render.ParticleFraction);
        Assert.Equal(preset.FacadeDetail, engine.Render.FacadeDetail);
        Assert.Equal(level > 1, engine.Render.BlobShadows);
    }
}

/// <summary>The graphics line of the settings screen. In the game collection: it boots the whole game.</summary>
[Collection("game")]
public class QualitySettingTests
{
    [Fact]
    public void The_settings_line_shows_the_engines_level_and_changing_it_changes_the_running_scene()
    {
        using var game = new Pennaroc.Game.Tests.Gameplay.GameHarness();
        game.Seconds(2);
        var options = GameOptions.Of(game.Engine)!;
        var device = game.Engine.Device;
        device.QualityLevel = 4;
        Assert.Equal("High", QualityPresets.Row.Format(options.Get(QualityPresets.Row)));
        var camera = game.Gm.camera_main!.GetComponent<Camera>()!;
        int props = game.Engine.Layers.NameToLayer(QualityPresets.Props);
        Assert.Equal(QualityPresets.High.PropDistance, camera.LayerCullDistances[props]);

        options.Set(QualityPresets.Row, 0);
        Assert.Equal(1, device.QualityLevel);
        Assert.Equal(QualityPresets.Low.PropDistance, camera.LayerCullDistances[props]);
        Assert.Equal(QualityPresets.Low.FogEnd, camera.FogEnd);
        Assert.Equal(0, game.Engine.Render.FacadeDetail);
        Assert.False(game.Engine.Render.BlobShadows);
        // Layers the camera does not limit stay unlimited.
        Assert.Equal(0f, camera.LayerCullDistances[0]);
        // Back to high: the saved level follows the line.
        options.Set(QualityPresets.Row, 2);
        Assert.Equal(3, device.QualityLevel);
    }
}
