/*
 * Checks that the built GamePlay scene and the static mission tables agree, number by number.
 * xUnit creates one BuiltGamePlay for MissionDataTests and a new test object for each case, so all
 * its cases read the same scene and must leave it unchanged. The TheoryData methods choose which
 * missions each check runs on, from the tables alone. PropReleaseTests plays a mission and
 * therefore builds a game of its own.
 */
using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Gameplay;
using Pennaroc.Game.Missions;
using Pennaroc.Game.Platform.Minimap;
using Pennaroc.Game.Tests.Gameplay;

namespace Pennaroc.Game.Tests.Missions;

/// <summary>One built GamePlay scene shared by the data checks; nothing here runs a frame or changes it.</summary>
public sealed class BuiltGamePlay : IDisposable
{
    public BuiltGamePlay()
    {
        Game = new GameHarness();
        Gm = Game.Gm;
    }

    public GameHarness Game { get; }
    public GameManager Gm { get; }
    public void Dispose() => Game.Dispose();
}

public class MissionDataTests : IClassFixture<BuiltGamePlay>
{
    private readonly BuiltGamePlay _built;
    private readonly GameManager _gm;

    public MissionDataTests(BuiltGamePlay built)
    {
        _built = built;
        _gm = built.Gm;
        // The shared scene was built on the fixture's thread, and a test may run on another one where an earlier
        // game left its thread statics (a course's gate count, say) that the goals read.
        GameHarness.ResetThreadStatics();
    }

    /// <summary>
    /// Static, as xUnit reads theory data without a test object, so it can use the tables but not
    /// the built scene.
    /// </summary>
    public static TheoryData<int> Missions()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= FireMissions.Count; n++) data.Add(n);
        return data;
    }

    public static TheoryData<int> PropMissions()
    {
        var data = new TheoryData<int>();
        // A negative prop number means that the mission has no prop.
        for (int n = 1; n <= FireMissions.Count; n++) if (FireMissions.PropFor(n) >= 0) data.Add(n);
        return data;
    }

    public static TheoryData<int> FigureMissions()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= FireMissions.Count; n++) if (FireMissions.HasBystanders(n)) data.Add(n);
        return data;
    }

    public static TheoryData<int> GoalMissions()
    {
        var data = new TheoryData<int>();
        // Chosen by the kind of the row and not by a number range, so a new goal mission is
        // covered as soon as it is in the catalog.
        foreach (var row in MissionCatalog.All) if (row.Kind is GoalMission) data.Add(row.Number);
        return data;
    }

    /// <summary>
    /// Walks up the parents starting with t itself, so an object also counts as under itself.
    /// </summary>
    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    /// <summary>
    /// Distance over the ground; height is left out.
    /// </summary>
    private static float Horizontal(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void Fire_counts_follow_the_mission_table()
    {
        int[] two = [1, 4, 7, 10, 12, 15, 18, 28];
        int[] four = [3, 5, 6, 8, 25, 27, 29];
        // A mission in neither list must have three fires, so a change to the table has to be made
        // in these lists too.
        for (int n = 1; n <= FireMissions.Count; n++)
            Assert.Equal(two.Contains(n) ? 2 : four.Contains(n) ? 4 : 3, FireMissions.FireCount(n));
        // Numbers just outside the fire missions give 0 and do not throw.
        Assert.Equal(0, FireMissions.FireCount(0));
        Assert.Equal(0, FireMissions.FireCount(31));
    }

    // The reset lists are worked out from what each mission drops; this is the published list they must match.
    [Theory]
    [InlineData(1, new[] { 0, 22 })]
    [InlineData(3, new[] { 2, 3 })]
    [InlineData(7, new[] { 8, 26 })]
    [InlineData(9, new[] { 10, 38 })]
    [InlineData(12, new[] { 21, 30 })]
    [InlineData(19, new[] { 19, 37 })]
    [InlineData(20, new[] { 66, 67 })]
    [InlineData(21, new[] { 39, 40, 41, 42, 43 })]
    [InlineData(24, new[] { 54, 55, 56, 57, 58, 59, 60 })]
    [InlineData(27, new[] { 75, 76, 77, 78, 79, 80, 81, 82, 83, 84 })]
    [InlineData(28, new int[0])]
    [InlineData(29, new[] { 85, 86, 87, 88, 89, 90, 91, 92, 93, 94 })]
    [InlineData(30, new[] { 95, 96, 97, 98, 99 })]
    [InlineData(31, new int[0])]
    public void Reset_debris_is_what_the_mission_drops_and_what_hangs_still(int n, int[] expected) =>
        Assert.Equal(expected, FireMissions.ResetDebrisFor(n));

    [Fact]
    public void Every_debris_index_but_the_station_sign_belongs_to_exactly_one_mission_and_bar_steps_follow_the_fire_count()
    {
        // Holds the mission that owns each debris index. 0 can stand for "nobody" because missions
        // start at 1.
        var owner = new int[100];
        for (int n = 1; n <= FireMissions.Count; n++)
            foreach (int i in FireMissions.ResetDebrisFor(n))
            {
                Assert.True(owner[i] == 0, $"debris {i} belongs to missions {owner[i]} and {n}");
                owner[i] = n;
            }
        // Works both ways: index 20 must have no owner, and every other index must have one.
        for (int i = 0; i < 100; i++) Assert.Equal(i == 20, owner[i] == 0);
        for (int n = 1; n <= FireMissions.Count; n++)
        {
            // The bar must end about full when each fire has taken 67 steps. With two fires that
            // is 134 steps, so a step has to lie between about 0.0073 and 0.0075.
            float whole = FireMissions.BarStep(n) * 67 * FireMissions.FireCount(n);
            Assert.InRange(whole, 0.98f, 1.01f);
        }
        Assert.Equal(0f, FireMissions.BarStep(0));
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void Fires_are_whole_tagged_apart_and_inside_their_environment(int n)
    {
        // Scene arrays start at 0 while missions start at 1, hence n - 1.
        var env = _gm.mission_environment[n - 1];
        Assert.NotNull(env);
        var fires = _gm.FiresOf(n);
        Assert.Equal(FireMissions.FireCount(n), fires.Length);
        var tags = new HashSet<string>();
        foreach (var fire in fires)
        {
            Assert.Equal(10f, fire.EmissionRate);
            // A missing box gives null, which fails just as a disabled one does.
            Assert.True(fire.GetComponent<BoxCollider>()?.Enabled, $"mission {n}: {fire.Name} has no enabled box");
            Assert.NotNull(fire.GetComponent<MiniMapIcon>());
            Assert.Matches("^fire_[1-6]$", fire.Tag);
            // Add returns false for a tag already seen. Tags need to differ only within a mission,
            // as the set is new for each case.
            Assert.True(tags.Add(fire.Tag), $"mission {n}: tag {fire.Tag} twice");
            Assert.True(IsUnder(fire.Transform, env.Transform), $"mission {n}: {fire.Name} is not in its environment");
        }
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void Debris_is_frozen_with_a_reset_mark_on_it(int n)
    {
        // A mission with an empty reset list, such as 28, passes without a check.
        foreach (int i in FireMissions.ResetDebrisFor(n))
        {
            var piece = _gm.fallings_object[i];
            var rest = _gm.fallings_object_resetpos[i];
            Assert.NotNull(piece);
            Assert.NotNull(rest);
            Assert.True(piece.GetComponent<Rigidbody>()?.IsKinematic, $"mission {n}: debris {i} is not a frozen body");
            Assert.NotNull(piece.GetComponent<FallingObjects>());
            // The piece starts exactly on its mark, so putting it back there restores the built
            // scene.
            Assert.Equal(rest.Transform.Position, piece.Transform.Position);
        }
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void Released_debris_is_reset_too_and_hangs_over_its_fire(int n)
    {
        var resets = FireMissions.ResetDebrisFor(n);
        var fires = _gm.FiresOf(n);
        // Slots count the fires from 1, so slot 1 belongs to fires[0].
        for (int slot = 1; slot <= 4; slot++)
        {
            foreach (int entry in FireMissions.DebrisFor(n, slot))
            {
                // Released.Delayed is a marker and not an index; the real piece comes from
                // DelayedDebrisFor. Other entries below zero mean the prop or its parts and are
                // passed over.
                int index = entry == Released.Delayed ? FireMissions.DelayedDebrisFor(n) : entry;
                if (entry == Released.Delayed) Assert.True(index >= 0, $"mission {n} slot {slot} delays debris it has not got");
                if (index < 0) continue; // the prop or one of its parts
                // Must come before fires[slot - 1] is read, so that debris listed for a fire the
                // mission lacks fails with a message and not an index error.
                Assert.True(slot <= fires.Length, $"mission {n} has no fire {slot} to release debris {index}");
                // Whatever a fire lets fall has to be on the reset list as well.
                Assert.Contains(index, resets);
                var fire = fires[slot - 1].Transform.Position;
                var piece = _gm.fallings_object[index]!.Transform.Position;
                Assert.True(piece.Y > fire.Y, $"mission {n}: debris {index} is not above fire {slot}");
                float off = Horizontal(piece, fire);
                Assert.True(off <= 6f, $"mission {n}: debris {index} is {off:0.0} m off fire {slot}");
            }
        }
    }

    [Fact]
    public void All_hundred_debris_entries_exist()
    {
        // Includes index 20, which no mission owns and the checks by mission therefore never
        // reach.
        for (int i = 0; i < 100; i++)
        {
            Assert.True(_gm.fallings_object[i] != null, $"no debris {i}");
            Assert.True(_gm.fallings_object_resetpos[i] != null, $"no reset mark {i}");
        }
    }

    [Theory]
    [MemberData(nameof(PropMissions))]
    public void Prop_missions_have_a_template_and_a_place(int n)
    {
        int k = FireMissions.PropFor(n);
        Assert.NotNull(_gm.newProbs[k]);
        Assert.NotNull(_gm.newPos[k]);
        // The template is only a recipe, so it has to be built before its components can be looked
        // at.
        var prop = _built.Game.Engine.BuildDetached(_gm.newProbs[k]!);
        Assert.NotNull(prop.GetComponent<FallingObjects>());
        // Fires release parts by child numbers 0 to 2, so at least three children must exist.
        Assert.True(prop.Transform.ChildCount >= 3);
    }

    [Fact]
    public void Prop_children_that_fires_release_by_number_can_fall()
    {
        // The jet releases prop parts by child number (collision.PropChild), so children 0..2 must be the fallers.
        var wrong = new List<string>();
        for (int n = 1; n <= FireMissions.Count; n++)
        {
            int k = FireMissions.PropFor(n);
            if (k < 0) continue;
            var prop = _built.Game.Engine.BuildDetached(_gm.newProbs[k]!);
            for (int c = 0; c < 3; c++)
            {
                var child = prop.Transform.GetChild(c).GameObject;
                if (child.GetComponent<FallingObjects>() == null) wrong.Add($"mission {n} prop {k} child {c} '{child.Name}'");
            }
        }
        Assert.True(wrong.Count == 0, "cannot fall: " + string.Join("; ", wrong));
    }

    [Theory]
    [MemberData(nameof(FigureMissions))]
    public void Bystanders_stand_still_on_their_marks(int n)
    {
        var env = _gm.mission_environment[n - 1].Transform;
        // Children 4 and 5 are the figures, and 6 and 7 are the marks they stand on, so eight
        // children are needed before the loop may index them.
        Assert.True(env.ChildCount >= 8);
        for (int c = 4; c <= 5; c++)
        {
            var figure = env.GetChild(c);
            var walker = figure.GameObject.GetComponent<Waypoints>();
            var animator = figure.GameObject.GetComponent<WalkAnimator>();
            Assert.NotNull(walker);
            Assert.NotNull(animator);
            // Both are switched off in the built scene, though the walk points must already be
            // there.
            Assert.False(walker.Enabled);
            Assert.False(animator.Enabled);
            Assert.NotEmpty(walker.waypoints);
            Assert.Equal(env.GetChild(c + 2).Position, figure.Position);
        }
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void Arrival_point_is_near_and_the_texts_are_there(int n)
    {
        var env = _gm.mission_environment[n - 1];
        // missions_Pos is where the truck has to arrive, and it may lie at most 30 units from the
        // fire site.
        Assert.True(Vector3.Distance(_gm.missions_Pos[n - 1].Transform.Position, env.Transform.Position) <= 30f);
        string report = MissionCatalog.For(n)!.Report;
        var call = _gm.missions_Text_Object[n - 1].GetComponent<UiText>();
        var board = _gm.missions_Text_Object_new[n - 1].GetComponent<UiText>();
        Assert.NotNull(call);
        Assert.NotNull(board);
        Assert.Contains(report, call.Text);
        Assert.StartsWith($"Mission {n}: ", board.Text);
        Assert.Contains(report, board.Text);
        Assert.False(_gm.missions_Text_Object[n - 1].ActiveSelf);
        Assert.False(_gm.missions_Text_Object_new[n - 1].ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(GoalMissions))]
    public void Goal_missions_are_built_as_their_rows_say_and_lead_first_to_their_start(int n)
    {
        var kind = MissionCatalog.GoalOf(n)!;
        var env = _gm.mission_environment[n - 1];
        // The environment is built inactive, which is why the search for destinations below has to
        // include inactive objects.
        Assert.False(env.ActiveSelf);
        var goals = env.GetComponent<MissionGoals>()!;
        Assert.Equal(kind.Hint, goals.Hint);
        Assert.Equal(kind.FailText, goals.FailText);
        Assert.Equal(kind.Seconds, env.Transform.Find("Countdown")!.GameObject.GetComponent<Pennaroc.Game.Missions.Timer>()!.CountDown);
        Assert.NotEmpty(goals.Sources);
        // Where the guidance leads first: the pick-up, the first gate, the volume behind the chased car, else the destination.
        var first = goals.Sources[0].CurrentGoal!.Transform.Position;
        // A mission that may start anywhere has no Start, so its last source's goal stands in for
        // it.
        var start = kind.Start?.Position ?? goals.Sources[^1].CurrentGoal!.Transform.Position;
        Assert.True(Horizontal(first, start) <= 20f, $"mission {n}: the first goal is {Horizontal(first, start):0} m from its start");
        var destinations = new List<Mission_handler>();
        env.GetComponentsInChildren(destinations, includeInactive: true);
        // Only drive and chase rows carry a grading; for the other kinds the destination must hold
        // 0.
        int grading = kind switch { DriveToMission d => d.Grading, ChaseMission c => c.Grading, _ => 0 };
        Assert.All(destinations, d => Assert.Equal(grading, d.mission_no));
        // A course ends at its gates and has no destination, so the grading check above passes on
        // an empty list. The other kinds have exactly one.
        Assert.Equal(kind is CourseMission ? 0 : 1, destinations.Count);
    }
}

public class PropReleaseTests
{
    [Fact]
    public void Mission_two_first_fire_drops_all_three_hanging_parts_of_its_prop()
    {
        // A game of its own, because this test accepts a mission and lets debris fall, which would
        // spoil the shared scene.
        using var game = new GameHarness();
        game.InTown();
        game.AcceptMission(2);
        // The mission is accepted first and the player then gets out, before any hits are given.
        game.Gm.fps_Object_On();
        game.Frames(1);
        var prop = game.Gm.newLevelsProbs!;
        var fire = game.Gm.m2[0].GameObject;
        // Calls Hit directly instead of aiming a jet. The 67 hits are the same number that the bar
        // step check counts for each fire.
        for (int i = 0; i < 67; i++) collision.instance!.Hit(fire);
        // Its first fire releases the three parts (not the canopy they hang from).
        Assert.True(prop.GetComponent<Rigidbody>()!.IsKinematic);
        // A released part is no longer kinematic, so physics can move it, while the prop's own
        // body above must stay frozen.
        for (int c = 0; c < 3; c++)
            Assert.False(prop.Transform.Find("Part" + c)!.GameObject.GetComponent<Rigidbody>()!.IsKinematic, $"Part{c} still hangs");
    }
}
