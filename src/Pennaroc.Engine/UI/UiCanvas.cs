namespace Pennaroc.Engine;

/// <summary>Marks a UI root; disabling it hides its whole subtree without deactivating it.</summary>
public sealed class UiCanvas : Component
{
    public int SortOrder { get; set; }
}
