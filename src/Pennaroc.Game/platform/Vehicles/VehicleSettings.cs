using Pennaroc.Engine;

namespace Pennaroc.Game.Platform.Vehicles;

/// <summary>Settings shared by every truck of the run.</summary>
public sealed class VehicleSettings
{
    /// <summary>Getting out leaves the engine running.</summary>
    public bool keepEnginesAlive { get; set; }

    /// <summary>The run's settings, kept with the engine.</summary>
    public static VehicleSettings Of(GameEngine engine) => engine.Registry.GetOrAdd(() => new VehicleSettings());
}
