using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Raylib_cs;

namespace Pennaroc.Desktop.Input;

public readonly record struct KeyBinding(KeyboardKey Key, GameAction Action);

public readonly record struct PadBinding(GamepadButton Button, GameAction Action);

/// <summary>
/// Every key, mouse button and gamepad control the game answers to, in one place (the README lists this table).
/// Driving and walking share keys: the game reads whichever actions fit what the player is doing.
/// </summary>
public static class InputBindings
{
    public static readonly KeyBinding[] Keys =
    [
        new(KeyboardKey.W, GameAction.Accelerate), new(KeyboardKey.Up, GameAction.Accelerate),
        new(KeyboardKey.S, GameAction.Brake), new(KeyboardKey.Down, GameAction.Brake),
        new(KeyboardKey.A, GameAction.SteerLeft), new(KeyboardKey.Left, GameAction.SteerLeft),
        new(KeyboardKey.D, GameAction.SteerRight), new(KeyboardKey.Right, GameAction.SteerRight),
        new(KeyboardKey.Space, GameAction.Handbrake),
        new(KeyboardKey.W, GameAction.MoveForward), new(KeyboardKey.Up, GameAction.MoveForward),
        new(KeyboardKey.S, GameAction.MoveBack), new(KeyboardKey.Down, GameAction.MoveBack),
        new(KeyboardKey.A, GameAction.MoveLeft), new(KeyboardKey.Left, GameAction.MoveLeft),
        new(KeyboardKey.D, GameAction.MoveRight), new(KeyboardKey.Right, GameAction.MoveRight),
        new(KeyboardKey.Up, GameAction.Up), new(KeyboardKey.Down, GameAction.Down),
        new(KeyboardKey.Left, GameAction.Left), new(KeyboardKey.Right, GameAction.Right),
        new(KeyboardKey.Enter, GameAction.Accept), new(KeyboardKey.KpEnter, GameAction.Accept),
        new(KeyboardKey.Enter, GameAction.Confirm), new(KeyboardKey.KpEnter, GameAction.Confirm),
        new(KeyboardKey.Enter, GameAction.Continue), new(KeyboardKey.KpEnter, GameAction.Continue),
        new(KeyboardKey.Backspace, GameAction.Decline),
        new(KeyboardKey.P, GameAction.Pause),
        new(KeyboardKey.Escape, GameAction.Back),
        new(KeyboardKey.M, GameAction.Board),
        new(KeyboardKey.C, GameAction.Camera),
        new(KeyboardKey.B, GameAction.LookBack),
        new(KeyboardKey.R, GameAction.Reset),
        new(KeyboardKey.H, GameAction.Horn),
        new(KeyboardKey.L, GameAction.Siren),
        new(KeyboardKey.F, GameAction.Spray),
        new(KeyboardKey.E, GameAction.EnterExit),
        new(KeyboardKey.F1, GameAction.Help),
        new(KeyboardKey.X, GameAction.Abort),
        new(KeyboardKey.T, GameAction.Restart),
        new(KeyboardKey.F11, GameAction.Fullscreen),
        new(KeyboardKey.G, GameAction.NextBanners),
        new(KeyboardKey.O, GameAction.OpenPromo),
        new(KeyboardKey.One, GameAction.MoreGame1), new(KeyboardKey.Kp1, GameAction.MoreGame1),
        new(KeyboardKey.Two, GameAction.MoreGame2), new(KeyboardKey.Kp2, GameAction.MoreGame2),
        new(KeyboardKey.Three, GameAction.MoreGame3), new(KeyboardKey.Kp3, GameAction.MoreGame3),
        new(KeyboardKey.G, GameAction.Garage),
        new(KeyboardKey.R, GameAction.Reward),
        new(KeyboardKey.V, GameAction.Video),
        new(KeyboardKey.M, GameAction.Sound),
        new(KeyboardKey.F2, GameAction.Settings),
        new(KeyboardKey.U, GameAction.Rate),
        new(KeyboardKey.Y, GameAction.MoreGames),
        new(KeyboardKey.I, GameAction.Privacy),
        new(KeyboardKey.Q, GameAction.MainMenu),
        new(KeyboardKey.K, GameAction.Controls),
        new(KeyboardKey.One, GameAction.Star1), new(KeyboardKey.Two, GameAction.Star2), new(KeyboardKey.Three, GameAction.Star3),
        new(KeyboardKey.Four, GameAction.Star4), new(KeyboardKey.Five, GameAction.Star5),
        new(KeyboardKey.Kp1, GameAction.Star1), new(KeyboardKey.Kp2, GameAction.Star2), new(KeyboardKey.Kp3, GameAction.Star3),
        new(KeyboardKey.Kp4, GameAction.Star4), new(KeyboardKey.Kp5, GameAction.Star5),
        new(KeyboardKey.One, GameAction.Console1), new(KeyboardKey.Two, GameAction.Console2), new(KeyboardKey.Three, GameAction.Console3),
        new(KeyboardKey.Four, GameAction.Console4), new(KeyboardKey.Five, GameAction.Console5), new(KeyboardKey.Six, GameAction.Console6),
        new(KeyboardKey.Seven, GameAction.Console7), new(KeyboardKey.Eight, GameAction.Console8), new(KeyboardKey.Nine, GameAction.Console9),
    ];

    public static readonly PadBinding[] Pad =
    [
        new(GamepadButton.RightFaceDown, GameAction.Accept), new(GamepadButton.RightFaceDown, GameAction.Confirm),
        new(GamepadButton.RightFaceDown, GameAction.Continue),
        new(GamepadButton.RightFaceRight, GameAction.Decline), new(GamepadButton.RightFaceRight, GameAction.Back),
        new(GamepadButton.RightFaceLeft, GameAction.Handbrake),
        new(GamepadButton.RightFaceUp, GameAction.EnterExit),
        new(GamepadButton.MiddleRight, GameAction.Pause),
        new(GamepadButton.MiddleLeft, GameAction.Board),
        new(GamepadButton.RightTrigger1, GameAction.Spray),
        new(GamepadButton.LeftTrigger1, GameAction.Horn),
        new(GamepadButton.LeftFaceUp, GameAction.Siren), new(GamepadButton.LeftFaceUp, GameAction.Up),
        new(GamepadButton.LeftFaceDown, GameAction.Down),
        new(GamepadButton.LeftFaceLeft, GameAction.Left),
        new(GamepadButton.LeftFaceRight, GameAction.Right),
        new(GamepadButton.RightThumb, GameAction.Camera),
        new(GamepadButton.RightFaceUp, GameAction.Garage),
        new(GamepadButton.RightFaceLeft, GameAction.Reward),
        new(GamepadButton.LeftTrigger1, GameAction.Video),
        new(GamepadButton.MiddleLeft, GameAction.Sound),
        new(GamepadButton.RightFaceUp, GameAction.Controls), new(GamepadButton.RightFaceLeft, GameAction.Restart),
        new(GamepadButton.RightFaceLeft, GameAction.Privacy),
    ];

    /// <summary>Left mouse button sprays while it is not over the UI; a release anywhere is a click for the UI.</summary>
    public const MouseButton SprayButton = MouseButton.Left;
    /// <summary>Right mouse button held: mouse movement looks around.</summary>
    public const MouseButton LookButton = MouseButton.Right;

    /// <summary>Stick travel ignored around the centre.</summary>
    public const float StickDeadZone = 0.18f;

    /// <summary>Notes on what the analogue controls do, for the help text.</summary>
    public static readonly string[] AxisNotes =
    [
        "Throttle: right trigger forward, left trigger back (also the left stick up and down)",
        "Steer and MoveX: left stick left and right; MoveY: left stick up and down",
        "LookX / LookY: the right stick; the mouse looks on foot (pointer held) and swings the driving camera while the right mouse button is held",
        "left mouse button: Spray when not over a button; a release over a button clicks it",
    ];

    public static string KeyName(KeyboardKey key) => key switch
    {
        KeyboardKey.Up => "Up",
        KeyboardKey.Down => "Down",
        KeyboardKey.Left => "Left",
        KeyboardKey.Right => "Right",
        KeyboardKey.Enter => "Enter",
        KeyboardKey.KpEnter => "keypad Enter",
        KeyboardKey.Escape => "Esc",
        KeyboardKey.Backspace => "Backspace",
        KeyboardKey.Space => "Space",
        _ => key.ToString(),
    };

    public static string PadName(GamepadButton button) => button switch
    {
        GamepadButton.RightFaceDown => "A",
        GamepadButton.RightFaceRight => "B",
        GamepadButton.RightFaceLeft => "X",
        GamepadButton.RightFaceUp => "Y",
        GamepadButton.MiddleRight => "Start",
        GamepadButton.MiddleLeft => "Back/Select",
        GamepadButton.RightTrigger1 => "RB",
        GamepadButton.LeftTrigger1 => "LB",
        GamepadButton.LeftFaceUp => "D-pad up",
        GamepadButton.LeftFaceDown => "D-pad down",
        GamepadButton.LeftFaceLeft => "D-pad left",
        GamepadButton.LeftFaceRight => "D-pad right",
        GamepadButton.RightThumb => "right stick press",
        _ => button.ToString(),
    };

    /// <summary>One line per action: its keys and gamepad buttons, then the analogue notes.</summary>
    public static List<string> Describe()
    {
        var lines = new List<string>();
        foreach (var action in Enum.GetValues<GameAction>())
        {
            var keys = new List<string>();
            foreach (var k in Keys) if (k.Action == action) keys.Add(KeyName(k.Key));
            if (action == GameAction.Spray) keys.Add("left mouse button");
            var pads = new List<string>();
            foreach (var p in Pad) if (p.Action == action) pads.Add(PadName(p.Button));
            if (keys.Count == 0 && pads.Count == 0) continue;
            var line = action + ": " + (keys.Count > 0 ? string.Join(", ", keys) : "-");
            if (pads.Count > 0) line += "; gamepad " + string.Join(", ", pads);
            lines.Add(line);
        }
        lines.AddRange(AxisNotes);
        return lines;
    }
}
