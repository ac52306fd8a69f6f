/*
 * Checks how objects and scenes end: destruction that takes effect at the close of a frame, and
 * scene loads that swap the old objects out at that same point. A test builds its scene in a
 * callback, asks for a removal or a load, then steps the engine and looks at flags, finders and
 * journal lines. The place of an assert matters, since one before the step sees the old state and
 * one after it the new. The Counter component shows through its ticks whether scheduled calls
 * outlived their object.
 */
namespace Pennaroc.Engine.Tests.Core;

public class DestroyTests
{
    [Fact]
    public void destroyed_object_stays_for_the_rest_of_the_frame_and_goes_with_its_children()
    {
        var j = new Journal();
        GameObject victim = null!, child = null!;
        bool seenAfterDestroyCall = false;
        var engine = TinyScene.EngineWith(s =>
        {
            victim = s.Create("Victim");
            child = s.Create("Child", victim.Transform);
            Probe.On(child, j);
            // Killer is created before Watcher, so its update comes first in tree order and
            // Watcher looks after the Destroy call but still within the same frame.
            var killer = Probe.On(s.Create("Killer"), j);
            killer.OnUpdateHook = p => p.Engine.Destroy(victim);
            Probe.On(s.Create("Watcher"), j).OnUpdateHook = p =>
                seenAfterDestroyCall = p.Engine.Find("Victim") == victim && !victim.IsDestroyed && child.ActiveInHierarchy;
        });

        engine.Step();

        Assert.True(seenAfterDestroyCall);
        Assert.True(victim.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(engine.Find("Victim", includeInactive: true));
        Assert.Null(engine.Find("Child", includeInactive: true));
        Assert.DoesNotContain(victim, engine.Scenes.Active!.Roots);
        Assert.True(j.IndexOf("Child.OnDisable") < j.IndexOf("Child.OnDestroy"));
        // From an empty journal, one more frame shows that no callback reaches the destroyed child
        // any more.
        j.Clear();
        engine.Step();
        Assert.DoesNotContain(j.Lines, l => l.StartsWith("Child."));
    }

    [Fact]
    public void destroying_nothing_or_a_destroyed_object_is_harmless()
    {
        var j = new Journal();
        GameObject go = null!;
        var engine = TinyScene.EngineWith(s => { go = s.Create("Go"); Probe.On(go, j); });
        engine.Destroy(null);
        engine.Destroy(go);
        engine.Step();
        // The object is already gone here, so neither this call nor the deactivation may add a
        // second OnDestroy or OnDisable.
        engine.Destroy(go);
        go.SetActive(false);
        engine.Step();
        Assert.Equal(1, j.Count("Go.OnDestroy"));
        Assert.Equal(1, j.Count("Go.OnDisable"));
    }

    [Fact]
    public void destroying_a_child_leaves_the_parent()
    {
        GameObject parent = null!, child = null!;
        var engine = TinyScene.EngineWith(s => { parent = s.Create("P"); child = s.Create("C", parent.Transform); });
        engine.Destroy(child);
        engine.Step();
        Assert.False(parent.IsDestroyed);
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.Same(parent, engine.Find("P"));
    }

    [Fact]
    public void destroy_cancels_the_objects_scheduled_calls()
    {
        Counter counter = null!;
        var engine = TinyScene.EngineWith(s => counter = s.Create("C").AddComponent<Counter>());
        counter.InvokeRepeating(nameof(Counter.Tick), 0.1f, 0.1f);
        // Ticks fall due at 0.1 and 0.2 s, which gives two. The next would come at 0.3 s, inside
        // the one-second run below, so a call that survived the destroy would raise the count.
        engine.RunFor(0.25);
        engine.Destroy(counter.GameObject);
        engine.RunFor(1);
        Assert.Equal(2, counter.Ticks);
        Assert.Equal(0, engine.Scheduler.Count);
    }
}

public class SceneTests
{
    /// <summary>
    /// Puts A in the opening scene and B in a second one, both writing to the journal. A is handed
    /// out through a function because a lambda cannot use an out parameter, so the build callback
    /// fills a captured local instead.
    /// </summary>
    private static GameEngine TwoScenes(Journal j, out Func<GameObject> firstScenesObject)
    {
        GameObject? a = null;
        var engine = TinyScene.EngineWith(s => { a = s.Create("A"); Probe.On(a, j); },
            new SceneDefinition(1, "Second", s => Probe.On(s.Create("B"), j)));
        firstScenesObject = () => a!;
        return engine;
    }

    [Fact]
    public void load_scene_replaces_the_scene_at_the_end_of_the_frame()
    {
        var j = new Journal();
        var engine = TwoScenes(j, out var a);
        engine.Step();
        engine.Scenes.LoadScene("Second");
        // LoadScene only queues the change, so the old scene stays active until the next step
        // ends.
        Assert.Equal("Main", engine.Scenes.ActiveSceneName);
        engine.Step();

        Assert.Equal("Second", engine.Scenes.ActiveSceneName);
        Assert.True(a().IsDestroyed);
        Assert.Null(engine.Find("A", includeInactive: true));
        Assert.NotNull(engine.Find("B"));
        Assert.True(j.IndexOf("A.OnDestroy") < j.IndexOf("B.Awake"));
        // The opening scene counts as a load too, so a single LoadScene call brings the count to
        // two.
        Assert.Equal(2, engine.Scenes.LoadCount);
        Assert.Equal(0, engine.Time.TimeSinceSceneLoad);
    }

    [Fact]
    public void background_load_waits_for_activation_to_be_allowed()
    {
        var j = new Journal();
        var engine = TwoScenes(j, out var a);
        var op = engine.Scenes.LoadSceneAsync(1);
        // Held back before any step runs, so the new scene can be built but not swapped in, and A
        // goes on updating once in each of the five frames.
        op.AllowSceneActivation = false;
        engine.Steps(5);

        Assert.Equal("Main", engine.Scenes.ActiveSceneName);
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, op.Progress);
        Assert.Equal(0, j.Count("B.Awake")); // built, but nothing in it woke
        Assert.Null(engine.Find("B", includeInactive: true));
        Assert.Equal(5, j.Count("A.Update"));
        Assert.Equal(1, engine.Scenes.StagedCount); // built once, however long it waits

        op.AllowSceneActivation = true;
        engine.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Second", engine.Scenes.ActiveSceneName);
        Assert.True(a().IsDestroyed);
        Assert.Equal(1, j.Count("B.Awake"));
    }

    [Fact]
    public void persistent_objects_survive_with_their_calls_while_the_old_scenes_calls_are_dropped()
    {
        var j = new Journal();
        Counter keeper = null!, local = null!;
        GameObject keeperChild = null!;
        var engine = TinyScene.EngineWith(s =>
            {
                keeper = s.Create("Keeper").AddComponent<Counter>();
                keeperChild = s.Create("KeeperChild", keeper.Transform);
                Probe.On(keeperChild, j);
                local = s.Create("Local").AddComponent<Counter>();
            },
            new SceneDefinition(1, "Second", s => s.Create("B")));
        // Only the root is marked; KeeperChild survives because it hangs beneath it.
        engine.DontDestroyOnLoad(keeper.GameObject);
        keeper.InvokeRepeating(nameof(Counter.Tick), 0.5f, 0.5f);
        local.InvokeRepeating(nameof(Counter.Tick), 0.5f, 0.5f);
        local.Invoke(nameof(Counter.Tick), 5f);

        engine.Scenes.LoadScene("Second");
        engine.Step();
        // Ticks at 0.5, 1, 1.5 and 2 s make four; the extra 0.01 s carries the run past the last
        // one.
        engine.RunFor(2.01);

        Assert.False(keeper.GameObject.IsDestroyed);
        Assert.False(keeperChild.IsDestroyed);
        Assert.True(local.GameObject.IsDestroyed);
        Assert.Equal(4, keeper.Ticks);
        Assert.Equal(0, local.Ticks);
        // Three calls were scheduled; both of Local's went with its scene, which leaves Keeper's
        // repeating one.
        Assert.Equal(1, engine.Scheduler.Count);
        Assert.Equal(0, j.Count("KeeperChild.OnDisable"));
        Assert.Same(keeperChild, engine.Find("KeeperChild"));
        Assert.Contains(keeper.GameObject, engine.PersistentObjects);
    }

    [Fact]
    public void object_moved_under_another_and_back_stays_one_root_and_goes_with_its_scene()
    {
        GameObject mover = null!, holder = null!;
        var engine = TinyScene.EngineWith(s => { mover = s.Create("Mover"); holder = s.Create("Holder"); },
            new SceneDefinition(1, "Second", _ => { }));
        // Taken once and read again after each move, so the asserts below also need this list to
        // show later changes.
        var roots = engine.Scenes.Active!.Roots;

        mover.Transform.SetParent(holder.Transform);
        Assert.Equal([holder], roots);
        mover.Transform.SetParent(null);
        // A returning object is appended: mover was the first root and is now behind holder.
        Assert.Equal([holder, mover], roots);

        var seen = 0;
        // Counts visits rather than mere presence, since a root registered twice would be visited
        // twice.
        engine.ForEachObject(go => { if (go == mover) seen++; });
        Assert.Equal(1, seen);

        engine.Scenes.LoadScene(1);
        engine.Step();
        Assert.True(mover.IsDestroyed);
    }

    [Fact]
    public void spawned_under_a_persistent_object_survives_with_its_calls()
    {
        GameObject keeper = null!;
        var engine = TinyScene.EngineWith(s => keeper = s.Create("Keeper"), new SceneDefinition(1, "Second", _ => { }));
        engine.DontDestroyOnLoad(keeper);
        // The parent is already persistent, so the new object belongs to no scene from the start,
        // and the load neither destroys it nor drops its calls.
        var spawned = engine.Instantiate(new Prefab("Spawned", go => go.AddComponent<Counter>()),
            System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, keeper.Transform);
        var counter = spawned.GetRequiredComponent<Counter>();
        counter.InvokeRepeating(nameof(Counter.Tick), 1f, 1f);
        engine.Scenes.LoadScene(1);
        engine.Step();
        engine.RunFor(2.01);
        Assert.Null(spawned.Scene);
        Assert.Equal(2, counter.Ticks);
    }
}

/// <summary>
/// Tests schedule Tick by its name and compare Ticks with the number of due times that fit into the
/// run.
/// </summary>
internal sealed class Counter : Component
{
    public int Ticks;
    public List<double> Times { get; } = new();
    public void Tick() { Ticks++; Times.Add(Time.Time); }
}
