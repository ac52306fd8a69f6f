/*
 * Creates scene objects under a parent, either drawn shapes or empty frames, and adds colliders to
 * them. Box and Shape only draw; an object blocks or triggers once Solid or Trigger is called on
 * it. The layer is copied from the parent at creation, so a later change needs SetLayer to reach
 * the children.
 */
using System.Numerics;
using Pennaroc.Engine;

namespace Pennaroc.Game.Scenes;

/// <summary>Low-poly building blocks for scene builders: one call per coloured shape. A new object takes its parent's render
/// layer.</summary>
public static class Shapes
{
    public static GameObject Box(Transform parent, string name, Vector3 localPos, Vector3 size, Rgba color, bool isStatic = false,
        float emission = 0f)
        => Shape(parent, name, MeshShape.Box, localPos, size, color, isStatic, emission);

    public static GameObject Shape(Transform parent, string name, MeshShape shape, Vector3 localPos, Vector3 size, Rgba color,
        bool isStatic = false, float emission = 0f)
    {
        // A parent outside a scene gets its child from the engine instead, so the same builders
        // also work on detached objects.
        var go = parent.GameObject.Scene != null ? parent.GameObject.Scene.Create(name, parent)
            : parent.GameObject.Engine.CreateDetachedChild(name, parent);
        go.Layer = parent.GameObject.Layer;
        go.Transform.LocalPosition = localPos;
        go.Transform.LocalScale = size;
        go.AddComponent(new MeshRenderer { Shape = shape, Color = color, Static = isStatic, Emission = emission });
        return go;
    }

    /// <summary>An empty object placed under a parent.</summary>
    public static GameObject Empty(Transform parent, string name, Vector3 localPos, float yawDegrees = 0f)
    {
        var go = parent.GameObject.Scene != null ? parent.GameObject.Scene.Create(name, parent)
            : parent.GameObject.Engine.CreateDetachedChild(name, parent);
        go.Layer = parent.GameObject.Layer;
        go.Transform.LocalPosition = localPos;
        go.Transform.LocalRotation = MathUtil.Yaw(yawDegrees * MathUtil.Deg2Rad);
        return go;
    }

    /// <summary>
    /// Left out, the size is one unit, which suits an object whose scale already holds its
    /// dimensions; an unscaled one must pass its real size.
    /// </summary>
    public static BoxCollider Solid(GameObject go, Vector3? size = null, Vector3? center = null)
        => go.AddComponent(new BoxCollider { Size = size ?? Vector3.One, Center = center ?? Vector3.Zero });

    public static BoxCollider Trigger(GameObject go, Vector3 size)
    {
        var c = go.AddComponent(new BoxCollider { Size = size });
        c.IsTrigger = true;
        return c;
    }

    /// <summary>Puts an object and everything under it on a render layer (cull distances are per layer).</summary>
    public static void SetLayer(GameObject go, int layer)
    {
        // Overwrites the layer of each descendant, including one set on purpose, so set exceptions
        // afterwards.
        go.Layer = layer;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) SetLayer(children[i].GameObject, layer);
    }
}
