using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.World.City;

namespace Pennaroc.Game.Gameplay;

/// <summary>
/// Shows the way to the running mission's next goal: the fire engine's drive over the town's roads (either side,
/// turning round where it stands when the goal is behind) as a line on the minimap and arrows on the road ahead,
/// and a marker over the goal that shows through buildings. The drive is worked out again when the goal changes,
/// when it has moved away from the end of the line (a car being chased), or when the truck strays off the line.
/// </summary>
public sealed class RouteGuide : Component
{
    public RoadRouter? Router;
    public UiMapView? Map;
    /// <summary>Arrows on the road for the first stretch of the drive.</summary>
    public RouteRibbon? Ribbon;
    /// <summary>How much of the drive ahead the arrows cover, metres.</summary>
    public float RibbonLength = 90f;
    /// <summary>Moved over the goal and shown while there is one.</summary>
    public GameObject? Marker;
    public float MarkerHeight = 9f;
    /// <summary>Over a fire, seen on foot from close by.</summary>
    public float FireMarkerHeight = 3.5f;
    /// <summary>Off the line by more than this, the truck gets a new route.</summary>
    public float StrayDistance = 14f;
    /// <summary>A goal that has moved this far from the end of the line gets a new route.</summary>
    public float GoalMoved = 15f;
    /// <summary>Nearer than this the goal gets only its marker.</summary>
    public float NoLineWithin = 60f;

    /// <summary>How much of a chased car's way on the line shows beyond it.</summary>
    public float PastTheCar = 60f;

    /// <summary>Shown while the drive's next stretch lies behind the truck: the player has to turn round first.</summary>
    public GameObject? TurnRoundCue;
    /// <summary>How far along the line the truck's way is judged, metres.</summary>
    public float TurnRoundLooksAhead = 12f;
    /// <summary>
    /// The cue comes up when the way runs more than about 120° from the truck's heading, and goes once it is within
    /// 90°, so a truck swinging round does not make it flicker.
    /// </summary>
    public float TurnRoundShowBelow = -0.5f, TurnRoundHideAbove = 0f;

    private readonly List<Vector3> _route = new(256);
    /// <summary>Where the goal stood when the line was found: a chased car's way goes on past it, and a site off the
    /// road is not where the line ends.</summary>
    private Vector3 _goalWas;
    private GameObject? _goal;
    /// <summary>The line is a chased car's own way, from the truck behind it or alongside.</summary>
    private bool _onItsWay;
    private int _passed;

    /// <summary>How many routes have been worked out; each one is a search of the lane graph.</summary>
    public int RoutesFound { get; private set; }
    /// <summary>The drive shown now, from the truck's end.</summary>
    public IReadOnlyList<Vector3> Route => _route;
    public GameObject? Goal => _goal;

    protected override void LateUpdate()
    {
        var gm = GameManager.instance;
        var goal = gm?.RunningGoal();
        var truck = gm?.Player;
        if (goal == null || truck == null || Router == null)
        {
            Clear();
            return;
        }
        var from = truck.Transform.Position;
        var to = goal.Transform.Position;
        var chased = goal.GetComponent<Missions.ChaseTarget>()?.Chase;
        // Coming onto a chased car's way from a side street, the line to the car becomes the car's own way on.
        bool onItsWay = chased != null && chased.BehindOnItsWay(from);
        if (goal != _goal || _route.Count < 2 || Vector3.Distance(_goalWas with { Y = 0f }, to with { Y = 0f }) > GoalMoved
            || Stray(from) > StrayDistance || onItsWay != _onItsWay)
        {
            _goal = goal;
            _goalWas = to;
            _passed = 0;
            float yaw = MathUtil.YawOf(truck.Transform.Rotation);
            var heading = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
            // Ahead of a chased car, the way to the roadblock is the car's own: it keeps the car within reach. Behind it
            // or alongside on its way, the way to the car is its own too, on past it.
            bool carsWay = goal.GetComponent<Missions.Mission_handler>()?.Chase is { } chase && chase.FillWayAhead(from, _route);
            _onItsWay = onItsWay;
            bool itsWay = onItsWay && !carsWay && chased!.FillWayToCar(from, _route, PastTheCar);
            if (!carsWay && !itsWay && Router.Route(from, heading, to, _route, GameManager.ArrivalWay(goal)) < 0f) _route.Clear();
            // Behind a chased car on another street, the line goes on along its way, so the turn it is about to take shows.
            if (!itsWay && _route.Count >= 2) chased?.ExtendPastCar(_route, PastTheCar);
            RoutesFound++;
        }
        Advance(from);
        if (Map != null)
        {
            var shown = Map.Route;
            shown.Clear();
            // Close by, the marker says enough; a line round the block to a car just behind would only mislead.
            bool near = Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z)) < NoLineWithin;
            if (_route.Count >= 2 && !near)
            {
                shown.Add(from);
                for (int i = _passed + 1; i < _route.Count; i++) shown.Add(_route[i]);
            }
        }
        if (Ribbon != null) FillRibbon(from);
        ShowTurnRound(gm!, truck, from, to);
        if (Marker != null)
        {
            if (!Marker.ActiveSelf) Marker.SetActive(true);
            // On foot at the fire, the marker stands over the nearest fire still burning, as far as the firefighter is from it.
            var walker = gm!.water_Hose ? gm.fps_Object : null;
            var fire = walker != null ? gm.NearestBurningFire(walker.Transform.Position) : null;
            var overlay = Marker.GetComponent<OverlayMarker>();
            if (overlay != null) overlay.MeasureFrom = fire != null ? walker!.Transform : truck.Transform;
            Marker.Transform.Position = fire != null ? fire.Transform.Position + new Vector3(0f, FireMarkerHeight, 0f)
                : to + new Vector3(0f, MarkerHeight, 0f);
        }
    }

    /// <summary>Whether the truck, driving, has to turn round to follow the line: its next stretch lies behind.</summary>
    public bool TurnRoundNeeded { get; private set; }

    private void ShowTurnRound(GameManager gm, GameObject truck, Vector3 from, Vector3 to)
    {
        bool near = Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z)) < NoLineWithin;
        if (_route.Count < 2 || near || gm.water_Hose) TurnRoundNeeded = false;
        else
        {
            var way = PointAhead(from, TurnRoundLooksAhead) - from;
            var flat = new Vector2(way.X, way.Z);
            if (flat.LengthSquared() > 1f)
            {
                float yaw = MathUtil.YawOf(truck.Transform.Rotation);
                float along = Vector2.Dot(Vector2.Normalize(flat), new Vector2(MathF.Sin(yaw), MathF.Cos(yaw)));
                TurnRoundNeeded = TurnRoundNeeded ? along < TurnRoundHideAbove : along < TurnRoundShowBelow;
            }
        }
        if (TurnRoundCue != null && TurnRoundCue.ActiveSelf != TurnRoundNeeded) TurnRoundCue.SetActive(TurnRoundNeeded);
    }

    /// <summary>The point that far along the line from the truck's place on it.</summary>
    private Vector3 PointAhead(Vector3 at, float metres)
    {
        var a = _route[_passed];
        var b = _route[_passed + 1];
        var prev = Vector3.Lerp(a, b, Along(at, a, b));
        for (int i = _passed + 1; i < _route.Count; i++)
        {
            float step = Vector3.Distance(prev, _route[i]);
            if (step >= metres) return Vector3.Lerp(prev, _route[i], metres / step);
            metres -= step;
            prev = _route[i];
        }
        return prev;
    }

    /// <summary>The drive's first <see cref="RibbonLength"/> metres from the truck's place on it.</summary>
    private void FillRibbon(Vector3 at)
    {
        var pts = Ribbon!.Points;
        pts.Clear();
        if (_route.Count < 2) return;
        var a = _route[_passed];
        var b = _route[_passed + 1];
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-6f ? Math.Clamp(Vector2.Dot(new Vector2(at.X - a.X, at.Z - a.Z), ab) / len2, 0f, 1f) : 0f;
        var here = Vector3.Lerp(a, b, t);
        pts.Add(here);
        float left = RibbonLength;
        for (int i = _passed + 1; i < _route.Count && left > 0f; i++)
        {
            var prev = pts[^1];
            float step = Vector3.Distance(prev, _route[i]);
            if (step > left)
            {
                pts.Add(Vector3.Lerp(prev, _route[i], left / step));
                break;
            }
            pts.Add(_route[i]);
            left -= step;
        }
    }

    /// <summary>
    /// Moves past the segments the truck has left behind: one it has driven to the end of, or cut clear of for the
    /// next. A leg that comes back over the same street after a turn round at a junction is as near as the one out,
    /// so being near is not enough to skip to it.
    /// </summary>
    private void Advance(Vector3 at)
    {
        while (_passed < _route.Count - 2)
        {
            var a = _route[_passed];
            var b = _route[_passed + 1];
            bool atEnd = Along(at, a, b) >= 0.999f;
            bool nearer = SegmentDistance(at, b, _route[_passed + 2]) < SegmentDistance(at, a, b) - CutCorner;
            if (!atEnd && !nearer) break;
            _passed++;
        }
    }

    /// <summary>How much nearer the next segment must be for the truck to have cut across to it.</summary>
    private const float CutCorner = 2f;

    /// <summary>How far along a segment a point falls, 0 to 1.</summary>
    private static float Along(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        float len2 = ab.LengthSquared();
        return len2 > 1e-6f ? Math.Clamp(Vector2.Dot(new Vector2(p.X - a.X, p.Z - a.Z), ab) / len2, 0f, 1f) : 1f;
    }

    /// <summary>The truck's distance to the part of the line still ahead of it.</summary>
    private float Stray(Vector3 at)
    {
        if (_route.Count < 2) return float.MaxValue;
        float best = float.MaxValue;
        int last = Math.Min(_route.Count - 1, _passed + 6);
        for (int i = _passed; i < last; i++) best = MathF.Min(best, SegmentDistance(at, _route[i], _route[i + 1]));
        return best;
    }

    private static float SegmentDistance(Vector3 p, Vector3 a, Vector3 b)
    {
        var q = new Vector2(p.X, p.Z);
        var a2 = new Vector2(a.X, a.Z);
        var ab = new Vector2(b.X, b.Z) - a2;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-6f ? Math.Clamp(Vector2.Dot(q - a2, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(q, a2 + ab * t);
    }

    private void Clear()
    {
        _goal = null;
        _route.Clear();
        _passed = 0;
        _onItsWay = false;
        Map?.Route.Clear();
        Ribbon?.Points.Clear();
        if (Marker != null && Marker.ActiveSelf) Marker.SetActive(false);
        TurnRoundNeeded = false;
        if (TurnRoundCue != null && TurnRoundCue.ActiveSelf) TurnRoundCue.SetActive(false);
    }
}
