using Pennaroc.Engine;
using Pennaroc.Game.Platform.Character;

namespace Pennaroc.Game.World;

/// <summary>Turns the walking view by the drag on the look field.</summary>
public sealed class Myscript : Component
{
    public TouchField? touchfield;
    private FirstPersonController? _character;

    protected override void Awake() => _character = GetComponent<FirstPersonController>();

    protected override void Update()
    {
        if (_character == null || touchfield == null) return;
        _character.LookInput = touchfield.TouchDist * (Time.DeltaTime * 5f);
    }
}
