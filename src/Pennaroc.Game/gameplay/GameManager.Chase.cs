using Pennaroc.Engine;

namespace Pennaroc.Game.Gameplay;

/// <summary>The HUD parts of courses and chases, and the chase flags other components read.</summary>
public sealed partial class GameManager
{
    /// <summary>The distance (or gate count) readout: child 0 the value, child 1 the caption.</summary>
    public GameObject? DistanceTextObj;
    /// <summary>The largest-distance readout, laid out the same way.</summary>
    public GameObject? MAxDistanceTextObj;
    /// <summary>8 or 11 makes the running chase a catch: staying close drains the target's health bar.</summary>
    public int mission_no;
    public UiImage? health_bar_image;
    /// <summary>A catch has been won in this scene; nothing clears it, so the bar wins once per scene.</summary>
    public bool bar_bool;
}
