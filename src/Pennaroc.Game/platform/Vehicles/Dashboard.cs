using Pennaroc.Engine;

namespace Pennaroc.Game.Platform.Vehicles;

/// <summary>Speed and gear on the HUD, for the truck it is bound to.</summary>
public sealed class Dashboard : Component
{
    public UiText? SpeedLabel;
    public UiText? GearLabel;
    public TruckController? Vehicle;
    /// <summary>Asked once before the first frame for the truck to show when none is bound (the scene wires it to the player's).</summary>
    public Func<TruckController?>? VehicleSource;
    private int _shownSpeed = -1;
    private int _shownGear = int.MinValue;
    private static readonly string[] Numbers = BuildNumbers();

    private static string[] BuildNumbers()
    {
        var a = new string[400];
        for (int i = 0; i < a.Length; i++) a[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return a;
    }

    public void Bind(TruckController vehicle) => Vehicle = vehicle;

    // Until something binds it, the dashboard shows the player's truck.
    protected override void Start() => Vehicle ??= VehicleSource?.Invoke();

    protected override void Update()
    {
        if (Vehicle == null || Vehicle.GameObject.IsDestroyed) return;
        int speed = Math.Clamp((int)MathF.Round(MathF.Abs(Vehicle.Dynamics.SpeedKmh)), 0, Numbers.Length - 1);
        if (speed != _shownSpeed && SpeedLabel != null) { SpeedLabel.Text = Numbers[speed]; _shownSpeed = speed; }
        int gear = Vehicle.Dynamics.Gear;
        if (gear != _shownGear && GearLabel != null)
        {
            GearLabel.Text = gear < 0 ? "R" : gear == 0 ? "N" : Numbers[gear];
            _shownGear = gear;
        }
    }
}
