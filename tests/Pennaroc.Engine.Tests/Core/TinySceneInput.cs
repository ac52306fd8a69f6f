/*
 * Gives TinyScene the shared TestInput catalog as its default input.
 */
using Pennaroc.Engine;
using Pennaroc.Engine.Tests;

namespace Pennaroc.Testing;

internal sealed partial class TinyScene
{
    private static partial InputCatalog DefaultInput() => TestInput.Catalog;
}
