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
    /// <summary>Half the width of the whole street, pavements included.</summary>
    public float StreetHalfWidth => HalfWidth + CityLayout.ProfileOf(Line.Class).SidewalkWidth;
    /// <summary>The road's direction here on the ground (x, z), towards larger values along the line.</summary>
    public Vector3 AlongRoad => Line.Axis == LineAxis.ConstantX ? Vector3.UnitZ : Vector3.UnitX;
    /// <summary>Turns a local box so its x runs across the road and its z along it.</summary>
    public Quaternion AcrossRoad => Line.Axis == LineAxis.ConstantX ? Quaternion.Identity : MathUtil.Yaw(MathF.PI / 2f);
}
