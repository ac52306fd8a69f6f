using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.World.City;

namespace Pennaroc.Game.Missions;

/// <summary>A point on a road of the town: a line of the street grid and how far along it.</summary>
internal readonly record struct RoadSpot(RoadLine Line, float Along)
{
    public Vector3 Position => Line.Axis == LineAxis.ConstantX ? new Vector3(Line.At, 0f, Along) : new Vector3(Along, 0f, Line.At);
    /// <summary>Half the width of the carriageway here.</summary>
    public float HalfWidth => CityLayout.ProfileOf(Line.Class).HalfWidth;
    /// <summary>Turns a local box so its x runs across the road and its z along it.</summary>
    public Quaternion AcrossRoad => Line.Axis == LineAxis.ConstantX ? Quaternion.Identity : MathUtil.Yaw(MathF.PI / 2f);
}
