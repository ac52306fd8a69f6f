using System.Numerics;
using Pennaroc.Engine;

namespace Pennaroc.Game.Platform.PathMovement;

/// <summary>What a path mover must not drive into: the gap ahead of a footprint to the nearest vehicle in its way.</summary>
public interface IPathObstacles
{
    /// <summary>Metres from <paramref name="position"/> along <paramref name="forward"/> to the first vehicle within the lane, or
    /// float.MaxValue; without <paramref name="traffic"/>, the town's traffic cars are left out (the truck and other
    /// self-driving cars still count).</summary>
    float GapAhead(GameObject self, Vector2 position, Vector2 forward, float halfWidth, float reach, bool traffic = true);
}

/// <summary>
/// Drives its object along a polyline of waypoints while it is enabled: up to <see cref="Speed"/>, slower into bends,
/// braking for anything in its way; it stops at the last point. Disabling it stops it where it is.
/// </summary>
public sealed class PathMover : Component
{
    public Vector3[] Points = [];
    /// <summary>Cruising speed, metres per second.</summary>
    public float Speed = 11f;
    public float Acceleration = 3.5f;
    public float Deceleration = 7f;
    /// <summary>Speed through a right-angle bend.</summary>
    public float BendSpeed = 5f;
    public float HalfWidth = 0.9f, HalfLength = 2.2f;
    public IPathObstacles? Obstacles;
    /// <summary>
    /// Seconds stood behind traffic before the car stops waiting for it and pushes on through. Traffic gives way to a
    /// car on a mission path, so at a junction where each waits for the other nothing would ever move again.
    /// </summary>
    public float WaitLimit = 5f;
    /// <summary>The share of <see cref="Speed"/> it may go at now (a chased car easing off to let the truck catch up).</summary>
    public float SpeedShare = 1f;
    /// <summary>Metres driven without heeding traffic once the car has given up waiting.</summary>
    public float PushThrough = 15f;

    /// <summary>Seconds stood still so far behind something in its way.</summary>
    public float StoodFor => _stood;
    /// <summary>Pushing on through traffic it waited too long for.</summary>
    public bool Pushing => Travelled < _pushUntil;

    public float Travelled { get; private set; }
    public float CurrentSpeed { get; private set; }
    public bool Arrived => _cumulative.Length > 0 && Travelled >= _cumulative[^1] - 0.01f;

    private float[] _cumulative = [];
    private float[] _cornerSpeed = [];
    private int _segment = 1;
    private float _stood, _pushUntil = -1f;

    protected override void Awake() => Prepare();

    /// <summary>Works out the path's lengths and bend speeds; call after changing <see cref="Points"/>.</summary>
    public void Prepare()
    {
        int n = Points.Length;
        _cumulative = new float[n];
        _cornerSpeed = new float[n];
        for (int i = 1; i < n; i++) _cumulative[i] = _cumulative[i - 1] + Vector3.Distance(Points[i - 1], Points[i]);
        for (int i = 0; i < n; i++)
        {
            if (i == 0 || i == n - 1) { _cornerSpeed[i] = i == n - 1 ? 0f : Speed; continue; }
            var a = Flat(Points[i] - Points[i - 1]);
            var b = Flat(Points[i + 1] - Points[i]);
            float turn = a.LengthSquared() > 1e-6f && b.LengthSquared() > 1e-6f
                ? MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(a), Vector2.Normalize(b)), -1f, 1f)) : 0f;
            // Junction lanes turn in several short steps, so the bend speed scales with how sharp each step is.
            float sharp = Math.Clamp(turn / (MathF.PI / 6f), 0f, 1f);
            _cornerSpeed[i] = Speed + (BendSpeed - Speed) * sharp;
        }
        Restart();
    }

    /// <summary>Back to the first point, standing.</summary>
    public void Rewind()
    {
        if (_cumulative.Length != Points.Length) Prepare();
        else Restart();
    }

    private void Restart()
    {
        Travelled = 0f;
        CurrentSpeed = 0f;
        _segment = 1;
        _stood = 0f;
        _pushUntil = -1f;
        Place();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f || Points.Length < 2 || Arrived) { CurrentSpeed = 0f; return; }
        float want = MathF.Min(AllowedSpeed(), MathF.Max(MinShare, SpeedShare) * Speed);
        bool held = false;
        if (Obstacles != null)
        {
            var (pos, fwd) = Pose();
            float gap = Obstacles.GapAhead(GameObject, pos + fwd * HalfLength, fwd, HalfWidth, 30f, traffic: !Pushing);
            // Keep a car length back, as a driver would.
            float room = MathF.Max(0f, gap - 4f);
            float free = MathF.Sqrt(2f * Deceleration * room);
            held = free < want;
            want = MathF.Min(want, free);
        }
        CurrentSpeed = want > CurrentSpeed ? MathF.Min(want, CurrentSpeed + Acceleration * dt)
            : MathF.Max(want, CurrentSpeed - Deceleration * 1.5f * dt);
        _stood = held && CurrentSpeed < StandingSpeed ? _stood + dt : 0f;
        if (_stood > WaitLimit)
        {
            _stood = 0f;
            _pushUntil = Travelled + PushThrough;
        }
        Travelled = MathF.Min(_cumulative[^1], Travelled + CurrentSpeed * dt);
        Place();
    }

    /// <summary>
    /// Seconds the rest of the path takes from here with nothing in the way: pulling away, slowing for each bend. A
    /// countdown that must leave time for the whole drive is sized by it.
    /// </summary>
    public float SecondsToDrive()
    {
        if (_cumulative.Length != Points.Length) Prepare();
        if (Points.Length < 2) return 0f;
        const float Step = 0.1f;
        float travelled = Travelled, speed = CurrentSpeed, seconds = 0f;
        int segment = _segment;
        while (travelled < _cumulative[^1] - 0.01f && seconds < 3600f)
        {
            while (segment < Points.Length - 1 && _cumulative[segment] < travelled) segment++;
            float want = AllowedSpeed(travelled, segment);
            speed = want > speed ? MathF.Min(want, speed + Acceleration * Step) : MathF.Max(want, speed - Deceleration * 1.5f * Step);
            travelled += speed * Step;
            seconds += Step;
        }
        return seconds;
    }

    /// <summary>However much it eases off, it keeps this share of its speed.</summary>
    private const float MinShare = 0.25f;

    /// <summary>Slower than this (m/s), held up by something in the way, the car counts as standing.</summary>
    private const float StandingSpeed = 0.3f;

    /// <summary>The most it may go now so that it can still slow down for every bend within braking reach.</summary>
    private float AllowedSpeed() => AllowedSpeed(Travelled, _segment);

    private float AllowedSpeed(float travelled, int segment)
    {
        float allowed = Speed;
        float reach = Speed * Speed / (2f * Deceleration) + 5f;
        for (int i = segment; i < Points.Length; i++)
        {
            float ahead = _cumulative[i] - travelled;
            if (ahead > reach) break;
            float v = MathF.Sqrt(_cornerSpeed[i] * _cornerSpeed[i] + 2f * Deceleration * MathF.Max(0f, ahead));
            if (v < allowed) allowed = v;
        }
        return MathF.Max(allowed, travelled >= _cumulative[^1] - 0.01f ? 0f : 1.5f);
    }

    private (Vector2 position, Vector2 forward) Pose()
    {
        var p = Transform.Position;
        float yaw = MathUtil.YawOf(Transform.Rotation);
        return (new Vector2(p.X, p.Z), new Vector2(MathF.Sin(yaw), MathF.Cos(yaw)));
    }

    private void Place()
    {
        if (Points.Length == 0) return;
        if (Points.Length == 1) { Transform.Position = Points[0]; return; }
        while (_segment < Points.Length - 1 && _cumulative[_segment] < Travelled) _segment++;
        float length = _cumulative[_segment] - _cumulative[_segment - 1];
        float t = length > 1e-5f ? Math.Clamp((Travelled - _cumulative[_segment - 1]) / length, 0f, 1f) : 1f;
        var a = Points[_segment - 1];
        var b = Points[_segment];
        Transform.Position = Vector3.Lerp(a, b, t);
        var d = Flat(b - a);
        if (d.LengthSquared() > 1e-6f) Transform.Rotation = MathUtil.Yaw(MathF.Atan2(d.X, d.Y));
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
