using System.Globalization;
using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Gameplay;
using Pennaroc.Game.Platform.PathMovement;

namespace Pennaroc.Game.Missions;

/// <summary>
/// A chase, on its start volume: the chased car waits until the truck is in the volume facing the car's way, then
/// sets off along its path (a truck that came the other way turns round first, so the car does not get away while it
/// does). The HUD shows the distance and the largest distance so far; more than <see cref="maxDistance"/> loses the
/// chase at once. A catch (the controller's <c>mission_no</c> 8 or 11) drains the car's health bar while the truck
/// stays close.
/// </summary>
public sealed class mission3_conditions : Component, IGoalSource
{
    [ThreadStatic] public static mission3_conditions? instance;
    /// <summary>The largest distance measured in the running chase; destinations graded by distance read it.</summary>
    [ThreadStatic] public static float max_dist_covered;

    public float maxDistance = 60f;
    public GameObject? opponent;
    /// <summary>5: the car just drives off when the truck arrives, nothing is measured or shown.</summary>
    public int MissionNO;
    public GameObject? player;
    public float distance;
    public bool Start_calculate_dist;
    public bool once;
    public GameObject? Dist;
    public GameObject? max_dist;
    public int stars;
    /// <summary>The mission's instruction line: the chase's own hint once it starts, the turn-round hint before.</summary>
    public MissionGoals? Goals;
    public string ThenHint = "";

    /// <summary>Said when the truck is at the car's back but facing the other way.</summary>
    public const string TurnRoundHint = "Turn round: pull up behind the car, facing its way";
    /// <summary>How far off the car's way the truck may point and still start the chase (60 degrees).</summary>
    public const float FacingCosine = 0.5f;

    private static readonly string[] Whole = BuildWhole();
    private bool _started, _inside, _toldTurn;

    /// <summary>
    /// The start volume until the truck gets there, then the car while the truck is behind it; once the truck is
    /// ahead of the car on its way, nothing here, so the guidance leads on to the roadblock.
    /// </summary>
    public GameObject? CurrentGoal => !_started ? GameObject : TruckAhead() ? null : opponent;

    /// <summary>How far past the car, along the car's own path, the truck must be to count as ahead of it.</summary>
    public float AheadBy = 6f;

    /// <summary>The truck has reached the start volume and the car has set off.</summary>
    public bool Started => _started;

    /// <summary>The way the car sets off, on the ground (x, z): the truck arrives going this way.</summary>
    public Vector2 Way
    {
        get
        {
            float yaw = MathUtil.YawOf(Transform.Rotation);
            return new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
        }
    }

    private bool TruckAhead()
    {
        var mover = opponent?.GetComponent<PathMover>();
        if (mover == null || player == null || mover.Points.Length < 2) return false;
        var (d2, along, _, _) = Project(mover.Points, player.Transform.Position);
        // Off the car's way (a parallel street) it is not ahead of it, whatever the projection says.
        return d2 < OnItsWay * OnItsWay && along > mover.Travelled + AheadBy;
    }

    /// <summary>Nearer than this to the car's path, the truck is on its way.</summary>
    private const float OnItsWay = 15f;

    /// <summary>
    /// The car's own way on from the truck's place on it, into <paramref name="route"/>, while the truck is ahead of
    /// it: the way to the roadblock that keeps the car in reach, since it goes where the car goes. False (and nothing
    /// filled) otherwise.
    /// </summary>
    public bool FillWayAhead(Vector3 from, List<Vector3> route)
    {
        var mover = opponent?.GetComponent<PathMover>();
        if (!_started || mover == null || mover.Points.Length < 2) return false;
        var (d2, along, _, _) = Project(mover.Points, from);
        if (d2 > OnItsWay * OnItsWay) return false;
        route.Clear();
        AppendWay(mover.Points, along, float.MaxValue, route);
        return true;
    }

    /// <summary>
    /// The car's own way from the truck's place on it to <paramref name="pastCar"/> metres beyond the car, into
    /// <paramref name="route"/>, while the chase runs and the truck is on the car's way behind it or alongside: there the
    /// drive to the car is its own street on, where a route to the car's point would turn round to come at it again.
    /// False (and nothing filled) otherwise.
    /// </summary>
    public bool FillWayToCar(Vector3 from, List<Vector3> route, float pastCar)
    {
        if (!BehindOnItsWay(from, out var mover, out float along)) return false;
        route.Clear();
        AppendWay(mover.Points, along, mover.Travelled + pastCar - along, route);
        return route.Count >= 2;
    }

    /// <summary>Whether the truck at <paramref name="from"/> is on the running chase's way, behind the car or alongside it.</summary>
    public bool BehindOnItsWay(Vector3 from) => BehindOnItsWay(from, out _, out _);

    private bool BehindOnItsWay(Vector3 from, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out PathMover? mover, out float along)
    {
        mover = opponent?.GetComponent<PathMover>();
        along = 0f;
        if (!_started || mover == null || mover.Points.Length < 2) return false;
        (float d2, along, _, _) = Project(mover.Points, from);
        return d2 <= OnItsWay * OnItsWay && along <= mover.Travelled + AheadBy;
    }

    /// <summary>
    /// Adds the next <paramref name="metres"/> of the car's way beyond it to a route that ends at the car, so the
    /// arrows show where it turns and a truck close behind slows for the turn with it.
    /// </summary>
    public void ExtendPastCar(List<Vector3> route, float metres)
    {
        var mover = opponent?.GetComponent<PathMover>();
        if (!_started || mover == null || mover.Points.Length < 2) return;
        // From a little way on, so the step from the road's middle to the car's lane is a gentle one, not a bend.
        AppendWay(mover.Points, mover.Travelled + JoinOn, metres - JoinOn, route);
    }

    /// <summary>How far beyond the car its way joins the line to it.</summary>
    private const float JoinOn = 12f;

    /// <summary>The path from <paramref name="from"/> metres along it, for up to <paramref name="metres"/>.</summary>
    private static void AppendWay(Vector3[] pts, float from, float metres, List<Vector3> route)
    {
        float walked = 0f, until = from + metres;
        for (int i = 1; i < pts.Length && walked < until; i++)
        {
            float len = Vector3.Distance(pts[i - 1], pts[i]);
            float next = walked + len;
            if (next > from && len > 1e-4f)
            {
                if (walked <= from) route.Add(Vector3.Lerp(pts[i - 1], pts[i], (from - walked) / len));
                route.Add(next <= until ? pts[i] : Vector3.Lerp(pts[i - 1], pts[i], (until - walked) / len));
            }
            walked = next;
        }
    }

    /// <summary>Where a point falls on a path: its squared distance off it, how far along, the segment's end index, the point.</summary>
    private static (float d2, float along, int segment, Vector2 at) Project(Vector3[] pts, Vector3 p)
    {
        var q = new Vector2(p.X, p.Z);
        float walked = 0f, bestD2 = float.MaxValue, bestAlong = 0f;
        int bestSeg = 1;
        var bestAt = q;
        for (int i = 1; i < pts.Length; i++)
        {
            var a = new Vector2(pts[i - 1].X, pts[i - 1].Z);
            var ab = new Vector2(pts[i].X, pts[i].Z) - a;
            float len = ab.Length();
            float t = len > 1e-4f ? Math.Clamp(Vector2.Dot(q - a, ab) / (len * len), 0f, 1f) : 0f;
            var on = a + ab * t;
            float d2 = Vector2.DistanceSquared(q, on);
            if (d2 < bestD2) { bestD2 = d2; bestAlong = walked + len * t; bestSeg = i; bestAt = on; }
            walked += len;
        }
        return (bestD2, bestAlong, bestSeg, bestAt);
    }

    protected override void Awake() => instance = this;

    protected override void OnEnable()
    {
        _started = false;
        _inside = false;
        _toldTurn = false;
        if (player == null) player = GameManager.instance?.Player;
        SetMover(false);
        if (MissionNO == 5) return;
        var gm = GameManager.instance;
        if (max_dist == null) max_dist = gm?.MAxDistanceTextObj;
        if (Dist == null) Dist = gm?.DistanceTextObj;
        max_dist_covered = 0f;
        once = false;
        // The readouts come up when the chase starts: before it there is no distance to show.
        Dist?.SetActive(false);
        stars = 0;
        max_dist?.SetActive(false);
        SetLabel(Dist, 0, "00");
        SetLabel(Dist, 1, "Distance :");
        SetLabel(max_dist, 0, "00");
        SetLabel(max_dist, 1, "Max Distance :");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player_collider")) return;
        _inside = true;
        TryStart();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.CompareTag("Player_collider")) _inside = false;
    }

    private bool FacingItsWay()
    {
        if (player == null) return true;
        float yaw = MathUtil.YawOf(player.Transform.Rotation);
        return Vector2.Dot(new Vector2(MathF.Sin(yaw), MathF.Cos(yaw)), Way) >= FacingCosine;
    }

    private void TryStart()
    {
        if (_started || !GameManager.mission_continue) return;
        if (!FacingItsWay())
        {
            if (!_toldTurn) Goals?.SetHint(TurnRoundHint);
            _toldTurn = true;
            return;
        }
        Goals?.SetHint(ThenHint);
        if (MissionNO != 5)
        {
            Start_calculate_dist = true;
            Dist?.SetActive(true);
            max_dist?.SetActive(true);
        }
        _started = true;
        SetMover(true);
        if (opponent?.GetComponent<PathMover>() is { } mover) GameManager.instance?.AllowForTheChase(mover.SecondsToDrive());
    }

    protected override void Update()
    {
        if (!_started && _inside) TryStart();
        if (!Start_calculate_dist || player == null || opponent == null) return;
        var gm = GameManager.instance;
        distance = Vector3.Distance(player.Transform.Position, opponent.Transform.Position);
        if (gm != null && distance < 20f && gm.mission_no is 11 or 8 && gm.health_bar_image != null)
        {
            gm.health_bar_image.FillAmount -= 0.00095f;
            if (gm.health_bar_image.FillAmount == 0f && !gm.bar_bool)
            {
                Log.Info("bar is going on");
                stars = 3;
                gm.ChaseWinDeclared = true;
                Invoke(nameof(MC), 2f);
                gm.Mission_complete_sound();
                gm.bar_bool = true;
            }
        }
        EaseOff();
        SetLabel(Dist, 0, Format(distance));
        if (distance > max_dist_covered)
        {
            max_dist_covered = distance;
            SetLabel(max_dist, 0, Format(max_dist_covered));
        }
        // A win already declared (the car caught, the roadblock reached) is not undone by the car pulling away in
        // the wait before its panel.
        if (distance > maxDistance && !once && !(gm?.ChaseWinDeclared ?? false))
        {
            // Only a chase still running is lost here; after a win at the destination this changes nothing.
            bool running = GameManager.mission_continue;
            gm?.Mission_Failed_Fn();
            SetMover(false);
            Start_calculate_dist = false;
            GameManager.mission_continue = false;
            once = true;
            // The countdown's next tick plays the failure sound and reports it.
            if (gm != null && running) gm.FailedWithoutReport = true;
        }
    }

    /// <summary>
    /// Beyond this share of <see cref="maxDistance"/> the car eases off, down to a quarter of its speed at the limit: a
    /// truck held up at a junction by traffic that let the car through gets a chance to close up again, while a
    /// truck that keeps its distance never notices.
    /// </summary>
    public const float EaseOffFrom = 0.6f;

    private void EaseOff()
    {
        var mover = opponent?.GetComponent<PathMover>();
        if (mover == null || maxDistance <= 0f) return;
        float from = EaseOffFrom * maxDistance;
        // Only ahead of the truck: a car left behind that slowed would only push the truck out of reach.
        mover.SpeedShare = distance <= from || TruckAhead() ? 1f : 1f - (distance - from) / (maxDistance - from);
    }

    public void MC() => GameManager.instance?.Mission_Completed_Fn(stars);

    protected override void OnDisable()
    {
        if (max_dist != null && max_dist.ActiveSelf) max_dist.SetActive(false);
        if (Dist != null && Dist.ActiveSelf) Dist.SetActive(false);
        Start_calculate_dist = false;
        SetMover(false);
        if (opponent?.GetComponent<PathMover>() is { } mover) mover.SpeedShare = 1f;
    }

    private void SetMover(bool on)
    {
        var mover = opponent?.GetComponent<PathMover>();
        if (mover != null) mover.Enabled = on;
    }

    /// <summary>A distance rounded to whole metres, at least two digits; whole metres under 1000 come from a table.</summary>
    public static string Format(float metres)
    {
        double rounded = Math.Round(metres, MidpointRounding.AwayFromZero);
        return rounded is >= 0 and < 1000 ? Whole[(int)rounded] : metres.ToString("00", CultureInfo.InvariantCulture);
    }

    private static void SetLabel(GameObject? readout, int child, string text)
    {
        if (readout == null || readout.Transform.ChildCount <= child) return;
        var label = readout.Transform.GetChild(child).GameObject.GetComponent<UiText>();
        if (label != null && label.Text != text) label.Text = text;
    }

    private static string[] BuildWhole()
    {
        var texts = new string[1000];
        for (int i = 0; i < texts.Length; i++) texts[i] = i.ToString("00", CultureInfo.InvariantCulture);
        return texts;
    }
}
