using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Gameplay;
using Pennaroc.Game.Platform.PathMovement;

namespace Pennaroc.Game.Missions;

/// <summary>
/// On the chased car: back to the start of its path each time its chase begins, and for a catch, the controller's
/// catch number set while the chase is out and the health bar shown on the HUD and over the car.
/// </summary>
public sealed class ChaseTarget : Component
{
    /// <summary>8 or 11 for a catch; 0 for a plain chase.</summary>
    public int CatchNumber;
    /// <summary>The bar over the car: its fill part is scaled with the controller's health bar.</summary>
    public Transform? BarFill;
    public float BarLength = 2.4f;
    /// <summary>The chase this car is the target of.</summary>
    public mission3_conditions? Chase;

    protected override void OnEnable()
    {
        GetComponent<PathMover>()?.Rewind();
        var gm = GameManager.instance;
        if (gm == null || CatchNumber == 0) return;
        gm.mission_no = CatchNumber;
        // Each attempt starts with a full bar that can be won again.
        if (gm.health_bar_image != null) gm.health_bar_image.FillAmount = 1f;
        gm.bar_bool = false;
        HealthBar(gm)?.SetActive(true);
    }

    protected override void OnDisable()
    {
        var gm = GameManager.instance;
        if (gm == null || CatchNumber == 0) return;
        gm.mission_no = 0;
        HealthBar(gm)?.SetActive(false);
    }

    protected override void LateUpdate()
    {
        var fill = GameManager.instance?.health_bar_image;
        if (BarFill == null || fill == null) return;
        float f = fill.FillAmount;
        BarFill.LocalScale = new Vector3(MathF.Max(0.001f, BarLength * f), BarFill.LocalScale.Y, BarFill.LocalScale.Z);
        BarFill.LocalPosition = new Vector3(-BarLength * 0.5f * (1f - f), BarFill.LocalPosition.Y, BarFill.LocalPosition.Z);
    }

    /// <summary>The HUD bar is the fill image's panel (two levels up: fill, panel).</summary>
    private static GameObject? HealthBar(GameManager gm) => gm.health_bar_image?.Transform.Parent?.GameObject;
}
