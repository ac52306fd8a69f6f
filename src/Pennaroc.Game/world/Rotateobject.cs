using System.Numerics;
using Pennaroc.Engine;

namespace Pennaroc.Game.World;

/// <summary>Spins a prop about its own vertical axis in degrees per second, starting at a random angle so twins do not turn in
/// step.</summary>
public sealed class Rotateobject : Component
{
    public float speed;

    protected override void Start() => Transform.Rotate(new Vector3(0f, Engine.Random.Range(0f, 360f), 0f));

    protected override void Update() => Transform.Rotate(new Vector3(0f, speed * Time.DeltaTime, 0f));
}
