using Pennaroc.Engine;

namespace Pennaroc.Game.Core;

/// <summary>What the player means, whatever the device: keyboard, mouse, gamepad or a script.</summary>
public enum GameAction
{
    Accelerate, Brake, SteerLeft, SteerRight, Handbrake,
    MoveForward, MoveBack, MoveLeft, MoveRight,
    Accept, Decline, Pause, Back, Board, Camera, LookBack, Reset,
    Horn, Siren, Spray, EnterExit, Abort, Continue, Restart,
    Help, Fullscreen, Confirm, Up, Down, Left, Right,
    NextBanners, OpenPromo, MoreGame1, MoreGame2, MoreGame3,
    // Front-end shortcuts: the menu's buttons each answer to one.
    Garage, Reward, Video, Sound, Settings, Rate, MoreGames,
    // The rating prompt's five stars.
    Star1, Star2, Star3, Star4, Star5,
    // The ad consent panel's privacy policy link; the settings screen's controls page.
    Privacy, Controls,
    // The ad test console's buttons, on the number keys.
    Console1, Console2, Console3, Console4, Console5, Console6, Console7, Console8, Console9,
    // The pause panel's way back to the main menu.
    MainMenu,
}

public enum GameAxis { Throttle, Steer, MoveX, MoveY, LookX, LookY }

/// <summary>The game's actions and axes for the engine's input state, read and written by their names here.</summary>
public static class GameInput
{
    /// <summary>Every action and axis, by name, in enum order: the engine counts them, scripts name them.</summary>
    public static InputCatalog Catalog { get; } = new(Enum.GetNames<GameAction>(), Enum.GetNames<GameAxis>());

    public static bool IsDown(this InputState input, GameAction action) => input.IsDown((int)action);
    public static bool WasPressed(this InputState input, GameAction action) => input.WasPressed((int)action);
    public static bool WasReleased(this InputState input, GameAction action) => input.WasReleased((int)action);
    public static float Axis(this InputState input, GameAxis axis) => input.Axis((int)axis);
    public static void SetDown(this InputState input, GameAction action, bool down) => input.SetDown((int)action, down);
    public static void Press(this InputState input, GameAction action) => input.Press((int)action);
    public static void Hold(this InputState input, GameAction action, bool held) => input.Hold((int)action, held);
    public static void SetAxis(this InputState input, GameAxis axis, float value) => input.SetAxis((int)axis, value);

    /// <summary>A button took this action's key this step (so code that reads the key itself leaves it be).</summary>
    public static bool HotkeyUsed(this UiSystem ui, GameAction action) => ui.HotkeyUsed((int)action);

    /// <summary>Combined -1..1 value of two opposing actions and an analogue axis.</summary>
    public static float Combined(this InputState input, GameAction negative, GameAction positive, GameAxis axis) =>
        input.Combined((int)negative, (int)positive, (int)axis);
}
