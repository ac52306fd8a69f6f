using System.Numerics;
using Pennaroc.Engine;

namespace Pennaroc.Game.World;

/// <summary>Spins a helicopter's rotors a fixed angle every frame (not scaled by frame time) while it is active.</summary>
public sealed class Heli_rotate : Component
{
    public GameObject? main_rotor;
    public GameObject? back_rotor;
    /// <summary>Degrees per frame.</summary>
    public int Speed;

    protected override void Update()
    {
        main_rotor?.Transform.Rotate(new Vector3(0f, Speed, 0f));
        back_rotor?.Transform.Rotate(new Vector3(Speed, 0f, 0f));
    }
}
