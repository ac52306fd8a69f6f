namespace Pennaroc.Engine;

/// <summary>Marks a UI root; disabling it hides its whole subtree without deactivating it.</summary>
public sealed class UiCanvas : Component
{
    public int SortOrder { get; set; }
    /// <summary>
    /// While shown, a modal canvas (a full-window advert, a system dialog) takes every click and key: buttons
    /// under it are not pressed and game code reads no input that step.
    /// </summary>
    public bool Modal { get; set; }
}
