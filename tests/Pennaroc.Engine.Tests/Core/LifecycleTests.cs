/*
 * Fixes the order in which components get their callbacks, from waking to destruction. Probes
 * write a line such as "A.Awake" to a shared journal, and the tests compare those lines after
 * building, stepping, activating, moving or destroying objects. Waking and enabling happen at
 * once, inside the call that makes an object active, while Start, Update and LateUpdate wait for a
 * step. Many tests clear the journal between phases, so the expected lists cover only what came
 * after the last clear.
 */
using System.Numerics;

namespace Pennaroc.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void scene_objects_wake_in_tree_order_then_start_then_update()
    {
        var j = new Journal();
        var engine = TinyScene.EngineWith(s =>
        {
            var a = s.Create("A");
            Probe.On(a, j);
            Probe.On(s.Create("A1", a.Transform), j);
            Probe.On(s.Create("B"), j);
            Assert.Empty(j.Lines); // nothing wakes while the scene is being built
        });

        // The scene is already awake when EngineWith returns, without a step. Awake and OnEnable
        // come in pairs for each object, not as two separate passes.
        Assert.Equal(["A.Awake", "A.OnEnable", "A1.Awake", "A1.OnEnable", "B.Awake", "B.OnEnable"], j.Lines);
        j.Clear();
        engine.Step();
        // Here the passes are separate: the starts of all three objects come before the first
        // update, and the updates before the first LateUpdate.
        Assert.Equal(["A.Start", "A1.Start", "B.Start", "A.Update", "A1.Update", "B.Update",
                      "A.LateUpdate", "A1.LateUpdate", "B.LateUpdate"], j.Lines);
        j.Clear();
        engine.Step();
        Assert.DoesNotContain(j.Lines, l => l.EndsWith(".Start") || l.EndsWith(".Awake"));
    }

    [Fact]
    public void every_object_of_a_loaded_scene_wakes_before_any_start()
    {
        var j = new Journal();
        var spawn = new Prefab("Spawned", go => Probe.On(go, j));
        var engine = TinyScene.EngineWith(_ => { },
            new SceneDefinition(1, "Next", s =>
            {
                s.Instantiate(new Prefab("Built", go => Probe.On(go, j)), Vector3.Zero, Quaternion.Identity);
                for (int i = 0; i < 5; i++)
                {
                    var p = Probe.On(s.Create($"N{i}"), j);
                    // N0 spawns an object while the scene is still waking, when N1 to N4 have not
                    // woken yet. The newcomer must still wake ahead of the first Start.
                    if (i == 0) p.OnAwakeHook = self => self.Engine.Instantiate(spawn, Vector3.Zero, Quaternion.Identity);
                }
            }));

        engine.Scenes.LoadScene("Next");
        engine.Step(); // loads at the end of this frame
        engine.Step();

        int lastAwake = j.Lines.FindLastIndex(l => l.EndsWith(".Awake"));
        int firstStart = j.Lines.FindIndex(l => l.EndsWith(".Start"));
        // Seven are Built, N0 to N4 and the object spawned by N0.
        Assert.Equal(7, j.Lines.FindAll(l => l.EndsWith(".Awake")).Count);
        Assert.Equal(7, j.Lines.FindAll(l => l.EndsWith(".Start")).Count);
        Assert.True(j.IndexOf("Built.Awake") < j.IndexOf("N0.Awake")); // spawned while building: wakes with the scene, in root order
        Assert.True(lastAwake < firstStart, j.ToString());
        // An object spawned from Awake during a load belongs to the scene being loaded, not to the
        // one it replaces.
        Assert.Equal("Next", engine.Find("Spawned")!.Scene!.Name);
    }

    [Fact]
    public void inactive_object_wakes_only_when_first_activated()
    {
        var j = new Journal();
        GameObject hidden = null!, parentOff = null!;
        var engine = TinyScene.EngineWith(s =>
        {
            hidden = s.Create("H");
            Probe.On(hidden, j);
            Probe.On(s.Create("H1", hidden.Transform), j);
            hidden.SetActive(false);
            parentOff = s.Create("P");
            parentOff.SetActive(false);
            Probe.On(s.Create("C", parentOff.Transform), j); // child active itself, parent not
        });
        engine.Steps(3);
        Assert.Empty(j.Lines);

        // No step runs before the assert, so the waking must happen inside SetActive itself,
        // parent before child.
        hidden.SetActive(true);
        Assert.Equal(["H.Awake", "H.OnEnable", "H1.Awake", "H1.OnEnable"], j.Lines);
        j.Clear();
        engine.Step();
        // LateUpdate lines are filtered out to keep the list to the starts and first updates.
        Assert.Equal(["H.Start", "H1.Start", "H.Update", "H1.Update"], j.Lines.FindAll(l => !l.EndsWith("LateUpdate")));

        // Awake comes once: a second activation only enables.
        hidden.SetActive(false);
        j.Clear();
        hidden.SetActive(true);
        Assert.Equal(["H.OnEnable", "H1.OnEnable"], j.Lines);

        j.Clear();
        // C was active in itself all along; turning on its parent is what wakes it.
        parentOff.SetActive(true);
        Assert.Equal(["C.Awake", "C.OnEnable"], j.Lines);
    }

    [Fact]
    public void moving_an_object_under_an_active_parent_wakes_it()
    {
        var j = new Journal();
        GameObject off = null!, child = null!, live = null!;
        TinyScene.EngineWith(s =>
        {
            off = s.Create("Off");
            off.SetActive(false);
            child = s.Create("Child", off.Transform);
            Probe.On(child, j);
            live = s.Create("Live");
        });
        Assert.Empty(j.Lines);
        // Reparenting counts as activation when it makes the object active in the hierarchy, and
        // the callbacks run before SetParent returns.
        child.Transform.SetParent(live.Transform);
        Assert.Equal(["Child.Awake", "Child.OnEnable"], j.Lines);
        j.Clear();
        child.Transform.SetParent(off.Transform);
        // Going back under the inactive parent only disables the child; it is not destroyed.
        Assert.Equal(["Child.OnDisable"], j.Lines);
    }

    [Theory]
    [InlineData(true)]   // spawned from Awake
    [InlineData(false)]  // spawned from Start
    public void object_spawned_during_another_moment_wakes_at_once_and_starts_before_its_first_update(bool fromAwake)
    {
        var j = new Journal();
        var prefab = new Prefab("Spawn", go =>
        {
            Probe.On(go, j, "S");
            var child = go.Engine.CreateObject("SC", go.Transform);
            Probe.On(child, j, "SC");
            Assert.DoesNotContain("S.Awake", j.Lines); // the template is complete before anything in it wakes
        });
        GameObject? spawned = null;
        // With fromAwake this runs while EngineWith is waking the scene, otherwise in the start
        // pass of the first step. Both cases must end in the same order of callbacks.
        void Spawn(Probe p) => spawned = p.Engine.Instantiate(prefab, new Vector3(1, 2, 3), Quaternion.Identity);
        var engine = TinyScene.EngineWith(s =>
        {
            var host = Probe.On(s.Create("Host"), j);
            if (fromAwake) host.OnAwakeHook = Spawn; else host.OnStartHook = Spawn;
        });
        engine.Step();

        Assert.NotNull(spawned);
        // The position passed to Instantiate must still hold after the first frame.
        Assert.Equal(new Vector3(1, 2, 3), spawned!.Transform.Position);
        Assert.True(j.IndexOf("S.Awake") < j.IndexOf("S.OnEnable"));
        Assert.True(j.IndexOf("SC.Awake") < j.IndexOf("SC.Start"));
        Assert.True(j.IndexOf("S.Start") < j.IndexOf("S.Update"));
        Assert.True(j.IndexOf("SC.Start") < j.IndexOf("SC.Update"));
        Assert.True(j.IndexOf("Host.Start") < j.IndexOf("Host.Update"));
        // Spawned during the frame's starts, it still gets its start and first update in that same frame.
        Assert.Equal(1, j.Count("S.Update"));
        // The spawned object joins the active scene although no scene was named.
        Assert.Equal(engine.Scenes.Active, spawned.Scene);
    }

    [Fact]
    public void disabled_component_gets_no_update_until_enabled_again()
    {
        var j = new Journal();
        Probe p = null!, late = null!;
        var engine = TinyScene.EngineWith(s =>
        {
            p = Probe.On(s.Create("P"), j);
            late = Probe.On(s.Create("L"), j);
            late.Enabled = false; // disabled from the start: wakes, but no enable, start or update
        });
        engine.Steps(2);
        Assert.Equal(["L.Awake"], j.Lines.FindAll(l => l.StartsWith("L.")));
        Assert.Equal(2, p.Updates);

        p.Enabled = false;
        // The setter sends OnDisable at once; no step has run since the assignment.
        Assert.Equal("P.OnDisable", j.Lines[^1]);
        engine.Steps(3);
        Assert.Equal(2, p.Updates);

        p.Enabled = true;
        late.Enabled = true;
        engine.Step();
        // Two updates before the pause and one after it make three; the three disabled frames add
        // none.
        Assert.Equal(3, p.Updates);
        Assert.Equal(1, late.Updates);
        // Enabling again does not repeat Start, whereas L, never enabled before, gets its first
        // Start now.
        Assert.Equal(1, j.Count("P.Start"));
        Assert.True(j.IndexOf("L.Start") < j.IndexOf("L.Update"));
    }

    [Fact]
    public void deactivating_sends_on_disable_to_the_object_and_its_active_children()
    {
        var j = new Journal();
        GameObject root = null!;
        var engine = TinyScene.EngineWith(s =>
        {
            root = s.Create("R");
            Probe.On(root, j);
            Probe.On(s.Create("R1", root.Transform), j);
            var off = s.Create("R2", root.Transform);
            Probe.On(off, j);
            off.SetActive(false);
        });
        engine.Step();
        // Read before the journal is cleared; the single step so far gives one update.
        int updates = j.Count("R.Update");
        j.Clear();

        root.SetActive(false);
        // R2 was switched off on its own, so it was never enabled and gets no OnDisable.
        Assert.Equal(["R.OnDisable", "R1.OnDisable"], j.Lines);
        engine.Steps(2);
        Assert.Equal(["R.OnDisable", "R1.OnDisable"], j.Lines); // no updates while inactive
        Assert.Equal(1, updates);

        j.Clear();
        root.SetActive(true);
        // R2 keeps its own inactive state and stays off when the root comes back.
        Assert.Equal(["R.OnEnable", "R1.OnEnable"], j.Lines);
    }

    [Fact]
    public void destroy_sends_on_disable_then_on_destroy_once_and_only_to_woken_components()
    {
        var j = new Journal();
        GameObject root = null!, never = null!;
        var engine = TinyScene.EngineWith(s =>
        {
            root = s.Create("R");
            Probe.On(root, j);
            never = s.Create("N", root.Transform);
            Probe.On(never, j);
            never.SetActive(false);
        });
        engine.Step();
        j.Clear();
        engine.Destroy(root);
        // A second request in the same frame must not lead to a second round of callbacks.
        engine.Destroy(root);
        engine.Step();
        // The frame runs in full before the removal, so R still gets Update and LateUpdate. N
        // never woke and therefore hears nothing, yet it is destroyed with its parent.
        Assert.Equal(["R.Update", "R.LateUpdate", "R.OnDisable", "R.OnDestroy"], j.Lines);
        Assert.True(never.IsDestroyed);
    }
}
