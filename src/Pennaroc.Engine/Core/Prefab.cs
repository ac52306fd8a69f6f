namespace Pennaroc.Engine;

/// <summary>
/// A template that spawning copies: a named recipe that builds a fresh object tree each time.
/// The tree is built off-scene, so none of its components wakes before it is complete and placed.
/// </summary>
public sealed class Prefab
{
    private readonly Action<GameObject> _build;

    public Prefab(string name, Action<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal void BuildInto(GameObject root) => _build(root);
}
