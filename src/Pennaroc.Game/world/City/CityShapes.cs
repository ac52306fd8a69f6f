using System.Numerics;

namespace Pennaroc.Game.World.City;

// Conventions for every type of the city: right-handed, Y up, ground on XZ, metres, radians.
// Yaw turns about +Y the same way as Matrix4x4.CreateRotationY / Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw):
// local +Z (forward) becomes (sin yaw, 0, cos yaw) and local +X becomes (cos yaw, 0, -sin yaw).
// A footprint Vector2 is (x, z) on the ground; its HalfExtents are (along local X, along local Z).

/// <summary>An sRGB colour.</summary>
public readonly record struct Rgb(byte R, byte G, byte B)
{
    /// <summary>Perceived brightness 0..255, used to keep roofs darker than their walls.</summary>
    public float Luminance => 0.299f * R + 0.587f * G + 0.114f * B;

    public Rgb Scaled(float factor) => new(Clamp(R * factor), Clamp(G * factor), Clamp(B * factor));

    private static byte Clamp(float v) => (byte)Math.Clamp(MathF.Round(v), 0f, 255f);
}

/// <summary>A box in the world: Centre is its middle, Size its full extents along local X, Y, Z.</summary>
public readonly record struct Box(Vector3 Centre, Vector3 Size, float Yaw);

/// <summary>An axis-aligned rectangle of flat land at ground height (y = 0); Min/Max are (x, z).</summary>
public readonly record struct LandArea(Vector2 Min, Vector2 Max);
