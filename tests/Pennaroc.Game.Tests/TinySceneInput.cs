/*
 * Supplies the game's own input catalog to TinyScene by implementing its partial method.
 */
using Pennaroc.Engine;
using Pennaroc.Game.Core;

namespace Pennaroc.Testing;

internal sealed partial class TinyScene
{
    private static partial InputCatalog DefaultInput() => GameInput.Catalog;
}
