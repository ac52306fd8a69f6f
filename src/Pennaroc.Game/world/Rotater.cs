using System.Numerics;
using Pennaroc.Engine;

namespace Pennaroc.Game.World;

/// <summary>Turns a wheel-like prop about its own x axis by <see cref="Value"/> degrees every frame.</summary>
public sealed class Rotater : Component
{
    public float Value = 1f;

    protected override void Update() => Transform.Rotate(new Vector3(Value, 0f, 0f));
}
