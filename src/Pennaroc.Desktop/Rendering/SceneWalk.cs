/*
 * Fills per-frame lists of shapes, flares, markers, ribbons and shadows, and picks the camera and
 * lighting, for SceneRenderer to draw from. Gather empties the last frame's results, then Visit
 * recurses from the persistent objects and the active scene's roots. SceneRenderer updates the
 * BakedWorld first, because Visit relies on its settled counts and baked shapes to decide what to
 * leave out.
 */
using Pennaroc.Engine;
using Camera = Pennaroc.Engine.Camera;

namespace Pennaroc.Desktop.Rendering;

/// <summary>One walk over the live objects a frame, gathering what it draws besides the baked chunks.</summary>
internal sealed class SceneWalk
{
    /// <summary>
    /// One buffer serves every level of the recursion, so Visit must finish with it before
    /// descending: a child's Visit clears it.
    /// </summary>
    private readonly List<Component> _components = new(8);
    private BakedWorld _baked = null!;

    public readonly List<MeshRenderer> Moving = new(512);
    public readonly List<LensFlare> Flares = new(64);
    public readonly List<OverlayMarker> Markers = new(4);
    public readonly List<RouteRibbon> Ribbons = new(2);
    public readonly List<BlobShadow> Shadows = new(64);
    public Camera? MainCamera { get; private set; }
    public Camera? AnyCamera { get; private set; }
    public SceneLighting? Lighting { get; private set; }

    public void Gather(GameEngine engine, BakedWorld baked)
    {
        _baked = baked;
        Moving.Clear();
        Flares.Clear();
        Markers.Clear();
        Ribbons.Clear();
        Shadows.Clear();
        MainCamera = AnyCamera = null;
        Lighting = null;
        // Persistent objects go first, so under the ??= picks in Visit their camera or lighting
        // wins over the scene's.
        var persistent = engine.PersistentObjects;
        for (int i = 0; i < persistent.Count; i++) Visit(persistent[i]);
        var scene = engine.Scenes.Active;
        if (scene == null) return;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i]);
    }

    private void Visit(GameObject go)
    {
        // Returning here prunes the whole subtree, whereas a disabled component further down skips
        // only itself.
        if (!go.ActiveSelf || go.IsDestroyed) return;
        // Wholly baked subtrees hold nothing to gather; a new child under one brings it back into the walk.
        var settled = _baked.Settled;
        // With a stored count of 2, an object that still has 2 children is skipped; a third makes
        // the counts differ and the walk goes in.
        if (settled.Count > 0 && settled.TryGetValue(go, out int children0) && go.Transform.ChildCount == children0) return;
        _components.Clear();
        go.GetComponents(_components);
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (!c.Enabled) continue;
            switch (c)
            {
                case MeshRenderer r:
                    // Only static shapes can be baked (one that stops being static leaves the bake): the others
                    // need no look-up.
                    if (!r.Static || !_baked.IsBaked(r)) Moving.Add(r);
                    break;
                case LensFlare f:
                    if (f.Brightness > 0f) Flares.Add(f);
                    break;
                case OverlayMarker o:
                    Markers.Add(o);
                    break;
                case RouteRibbon ribbon:
                    Ribbons.Add(ribbon);
                    break;
                case Camera cam:
                    // The first enabled camera met, main or not, is the renderer's fallback when
                    // none is main.
                    AnyCamera ??= cam;
                    if (cam.IsMain) MainCamera ??= cam;
                    break;
                case BlobShadow b:
                    if (b.Darkness > 0f) Shadows.Add(b);
                    break;
                case SceneLighting l:
                    Lighting ??= l;
                    break;
            }
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].GameObject);
    }
}
