using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Platform.Character;

namespace Pennaroc.Game.World;

/// <summary>Hands the player's mouse sensitivity and invert-Y settings to the character on foot.</summary>
public sealed class MouseLookOptions : Component
{
    private FirstPersonController? _character;

    protected override void Awake() => _character = GetComponent<FirstPersonController>();

    // Read every frame so a change on the settings screen shows at once; it is two lookups.
    protected override void Update()
    {
        if (_character == null) return;
        var settings = Engine.Settings;
        _character.MouseSensitivity = OptionTable.MouseSensitivity.Clamp(settings.GetInt(OptionTable.MouseSensitivity.Key,
            OptionTable.MouseSensitivity.Default)) / 100f;
        _character.InvertMouseY = settings.GetInt(OptionTable.InvertMouseY.Key, OptionTable.InvertMouseY.Default) != 0;
    }
}
