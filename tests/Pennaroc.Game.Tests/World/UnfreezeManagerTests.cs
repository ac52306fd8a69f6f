using Pennaroc.Engine;
using Pennaroc.Game.Platform.Props;
using Pennaroc.Game.World;

namespace Pennaroc.Game.Tests.World;

/// <summary>The breakable-prop group. In the game collection: the manager keeps a static.</summary>
public class UnfreezeManagerTests
{
    [Fact]
    public void It_finds_every_prop_beneath_it_and_hides_and_shows_them_all_in_order()
    {
        UnfreezeManager? manager = null;
        var props = new List<UnfreezeOnContact>();
        using var tiny = new TinyScene(scene =>
        {
            var root = scene.Create("Props");
            var row = scene.Create("Row", root.Transform);
            for (int i = 0; i < 3; i++)
            {
                var prop = scene.Create("Bin" + i, i == 0 ? root.Transform : row.Transform);
                var shape = scene.Create("Shape", prop.Transform);
                var r = shape.AddComponent(new MeshRenderer { Static = true });
                props.Add(prop.AddComponent(new UnfreezeOnContact { Renderers = [r] }));
            }
            // A prop in a switched-off part of the group still belongs to it.
            row.SetActive(false);
            scene.Create("Elsewhere").AddComponent(new UnfreezeOnContact());
            manager = root.AddComponent<UnfreezeManager>();
        });
        tiny.Frames(1);
        Assert.Same(manager, UnfreezeManager.Instance);
        Assert.Empty(manager!.UnfreezeRigidbodies);
        manager.PopulateList();
        // In hierarchy order, depth first: the row (the root's first child) and its two, then the root's own bin.
        Assert.Equal([props[1], props[2], props[0]], manager.UnfreezeRigidbodies);

        manager.HideAllPhysicalObjects();
        Assert.All(props, p => Assert.True(p.Hidden));
        Assert.All(props, p => Assert.False(p.Renderers[0].Enabled));
        manager.ShowAllPhysicalObjects();
        Assert.All(props, p => Assert.False(p.Hidden));
        Assert.All(props, p => Assert.True(p.Renderers[0].Enabled));
    }
}
