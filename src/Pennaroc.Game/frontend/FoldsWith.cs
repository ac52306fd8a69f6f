using Pennaroc.Engine;

namespace Pennaroc.Game.Frontend;

/// <summary>
/// A panel only as tall as what shows in it: <see cref="Open"/> high while <see cref="Part"/> shows, <see cref="Closed"/>
/// otherwise, so a hidden row leaves no empty band between the rows above and below it.
/// </summary>
public sealed class FoldsWith : Component
{
    public GameObject? Part;
    public float Open;
    public float Closed;
    private UiRect? _rect;

    protected override void LateUpdate()
    {
        _rect ??= GetComponent<UiRect>();
        if (_rect == null) return;
        float height = Part is { ActiveSelf: true } ? Open : Closed;
        if (_rect.Size.Y != height) _rect.Size = _rect.Size with { Y = height };
    }
}
