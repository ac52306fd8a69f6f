/*
 * Pins down which object a finder returns when several match. One scene holds an inactive twin, a
 * disabled component and a persistent object, and the asserts change names and tags between
 * lookups to move the expected winner.
 */
namespace Pennaroc.Engine.Tests.Core;

public class FinderTests
{
    private sealed class Marker : Component { }

    [Fact]
    public void finders_search_persistent_objects_first_then_the_scene_in_tree_order()
    {
        GameObject keeper = null!, hiddenTwin = null!, twin = null!, disabledHolder = null!, holder = null!;
        var engine = TinyScene.EngineWith(s =>
        {
            // Created first, so it leads in tree order and wins wherever being inactive does not
            // rule it out.
            hiddenTwin = s.Create("Twin");
            hiddenTwin.Tag = "Player";
            hiddenTwin.AddComponent<Marker>();
            hiddenTwin.SetActive(false);
            var parent = s.Create("Parent");
            twin = s.Create("Twin", parent.Transform);
            twin.Tag = "Player";
            disabledHolder = s.Create("DisabledHolder");
            disabledHolder.AddComponent<Marker>().Enabled = false;
            holder = s.Create("Holder");
            holder.AddComponent<Marker>();
            keeper = s.Create("Keeper");
        });
        engine.DontDestroyOnLoad(keeper);
        keeper.Tag = "Player";

        Assert.Same(twin, engine.Find("Twin"));                        // active before inactive
        Assert.Same(twin, engine.Find("Twin", includeInactive: true));
        hiddenTwin.Name = "Hidden";
        Assert.Null(engine.Find("Hidden"));
        Assert.Same(hiddenTwin, engine.Find("Hidden", includeInactive: true));
        Assert.Same(keeper, engine.FindWithTag("Player"));            // persistent objects come first
        keeper.Tag = "Untagged";
        Assert.Same(twin, engine.FindWithTag("Player"));
        // Skips the inactive twin and then the disabled Marker, so the third one in tree order is
        // found.
        Assert.Same(holder, engine.FindObjectOfType<Marker>()!.GameObject);
        // Unlike Find by name, this does not prefer active objects: the first in tree order wins.
        Assert.Same(hiddenTwin, engine.FindObjectOfType<Marker>(includeInactive: true)!.GameObject);
        Assert.Equal(3, engine.FindObjectsOfType<Marker>(includeInactive: true).Count);
        Assert.Null(engine.FindWithTag("Nobody"));
    }
}
