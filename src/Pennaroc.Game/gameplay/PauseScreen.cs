using Pennaroc.Engine;

namespace Pennaroc.Game.Gameplay;

/// <summary>The pause panel's screen: "Abort mission" is offered only while a mission runs.</summary>
public sealed class PauseScreen : UiScreen
{
    public GameObject? AbortButton;

    protected override void OnEntering(UiScreen? last) => ShowAbort();
    protected override void OnResuming(UiScreen last) => ShowAbort();

    private void ShowAbort() => AbortButton?.SetActive(GameManager.mission_continue);
}
