using Pennaroc.Engine;
using Pennaroc.Game.Core;

namespace Pennaroc.Game.World;

/// <summary>
/// On the first run only, picks the graphics quality level from the machine's memory: up to the low threshold
/// level 1, up to the medium one 2, up to the high one 3, above it 4. Later runs keep the saved level.
/// </summary>
public sealed class QualityAdjustment : Component
{
    /// <summary>Memory thresholds in megabytes.</summary>
    public int lowQualityValue, mediumQualityValue, highQualityValue;

    protected override void Start()
    {
        var store = Engine.Settings;
        if (store.Get(SavedKeys.Start) == 1) return;
        int memory = Engine.Device.SystemMemoryMegabytes;
        int level = memory <= lowQualityValue ? 1 : memory <= mediumQualityValue ? 2 : memory <= highQualityValue ? 3 : 4;
        Engine.Device.QualityLevel = level;
        Log.Info($"graphics quality level {level} ({QualityPresets.For(level).Name}) chosen for {memory} MB of memory");
        store.Set(SavedKeys.Start, 1);
    }
}
