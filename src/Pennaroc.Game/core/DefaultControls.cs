/*
 * Holds the default bindings as static tables and gathers them into Table, which GameApp hands to
 * the engine in its game description. Rows name a device control by string and an action by
 * number, since the engine side works with plain ints rather than the game's GameAction. Where and
 * AnalogueName travel with the table as callbacks, so the host can ask about any action without
 * knowing the enum. RebindableActions does double duty: it lists what the player may change and is
 * the first place Where looks for an action's context.
 */
using Pennaroc.Engine;

namespace Pennaroc.Game.Core;

/// <summary>
/// Every key, mouse button and gamepad control the game answers to by default, in one place (the README lists this
/// table). Driving and walking share keys: the game reads whichever actions fit what the player is doing. The host
/// maps the names to its devices and keeps the player's rebinding on top.
/// </summary>
public static class DefaultControls
{
    /// <summary>Where an action is in use: two actions used in the same place cannot share a key.</summary>
    [Flags]
    public enum Context { Driving = 1, OnFoot = 2, Menus = 4, Everywhere = 7 }

    /// <summary>What the settings screen lets the player change, and where each action is in use.</summary>
    private static readonly (GameAction Action, Context Where)[] RebindableActions =
    [
        (GameAction.Accelerate, Context.Driving), (GameAction.Brake, Context.Driving),
        (GameAction.SteerLeft, Context.Driving), (GameAction.SteerRight, Context.Driving),
        (GameAction.Handbrake, Context.Driving), (GameAction.Horn, Context.Driving), (GameAction.Siren, Context.Driving),
        (GameAction.Camera, Context.Driving), (GameAction.LookBack, Context.Driving), (GameAction.Reset, Context.Driving),
        (GameAction.MoveForward, Context.OnFoot), (GameAction.MoveBack, Context.OnFoot),
        (GameAction.MoveLeft, Context.OnFoot), (GameAction.MoveRight, Context.OnFoot), (GameAction.Spray, Context.OnFoot),
        (GameAction.EnterExit, Context.Driving | Context.OnFoot), (GameAction.Board, Context.Driving | Context.OnFoot),
        (GameAction.Abort, Context.Driving | Context.OnFoot), (GameAction.Pause, Context.Everywhere),
    ];

    /// <summary>
    /// Returns flags, so two actions overlap when the bitwise AND of their contexts is not zero.
    /// Accelerate is 1 and MoveForward is 2, which gives 0, so both can sit on W; EnterExit is 3
    /// and overlaps with either of them.
    /// </summary>
    public static Context Where(GameAction a)
    {
        // The rebindable table is asked first and its row wins over the switch below. Pause gets
        // Everywhere from here and so does not appear in the switch.
        foreach (var r in RebindableActions) if (r.Action == a) return r.Where;
        // Only actions the player cannot rebind get this far. Those that work both in play and in
        // menus must be named here; any other falls through to Menus, so Garage gives 4 while Back
        // gives 7. A new fixed action that is also used while driving or walking needs adding to
        // the first arm, or it will be reported as a menu action only.
        return a switch
        {
            GameAction.Accept or GameAction.Decline or GameAction.Back or GameAction.Help or GameAction.Fullscreen or
                GameAction.Continue or GameAction.Restart => Context.Everywhere,
            _ => Context.Menus,
        };
    }

    /// <summary>
    /// One row per pairing: an action with two keys has two rows, and a key may serve several
    /// actions. Up stands for Accelerate (1), MoveForward (2) and the menu's Up (4), whose contexts
    /// do not overlap. Enter is given to Accept, Confirm and Continue together, although those do
    /// overlap. Key names are plain strings, so the compiler does not catch a misspelt one.
    /// </summary>
    public static readonly KeyDefault[] Keys =
    [
        K("W", GameAction.Accelerate), K("Up", GameAction.Accelerate),
        K("S", GameAction.Brake), K("Down", GameAction.Brake),
        K("A", GameAction.SteerLeft), K("Left", GameAction.SteerLeft),
        K("D", GameAction.SteerRight), K("Right", GameAction.SteerRight),
        K("Space", GameAction.Handbrake),
        K("W", GameAction.MoveForward), K("Up", GameAction.MoveForward),
        K("S", GameAction.MoveBack), K("Down", GameAction.MoveBack),
        K("A", GameAction.MoveLeft), K("Left", GameAction.MoveLeft),
        K("D", GameAction.MoveRight), K("Right", GameAction.MoveRight),
        K("Up", GameAction.Up), K("Down", GameAction.Down),
        K("Left", GameAction.Left), K("Right", GameAction.Right),
        K("Enter", GameAction.Accept), K("KpEnter", GameAction.Accept),
        K("Enter", GameAction.Confirm), K("KpEnter", GameAction.Confirm),
        K("Enter", GameAction.Continue), K("KpEnter", GameAction.Continue),
        K("Backspace", GameAction.Decline),
        K("P", GameAction.Pause),
        K("Escape", GameAction.Back),
        K("M", GameAction.Board),
        K("C", GameAction.Camera),
        K("B", GameAction.LookBack),
        K("R", GameAction.Reset),
        K("H", GameAction.Horn),
        K("L", GameAction.Siren),
        K("F", GameAction.Spray),
        K("E", GameAction.EnterExit),
        K("F1", GameAction.Help),
        K("X", GameAction.Abort),
        K("T", GameAction.Restart),
        K("F11", GameAction.Fullscreen),
        K("G", GameAction.NextBanners),
        K("O", GameAction.OpenPromo),
        K("One", GameAction.MoreGame1), K("Kp1", GameAction.MoreGame1),
        K("Two", GameAction.MoreGame2), K("Kp2", GameAction.MoreGame2),
        K("Three", GameAction.MoreGame3), K("Kp3", GameAction.MoreGame3),
        K("G", GameAction.Garage),
        K("R", GameAction.Reward),
        K("V", GameAction.Video),
        K("M", GameAction.Sound),
        K("F2", GameAction.Settings),
        K("U", GameAction.Rate),
        K("Y", GameAction.MoreGames),
        K("I", GameAction.Privacy),
        K("Q", GameAction.MainMenu),
        K("K", GameAction.Controls),
        K("One", GameAction.Star1), K("Two", GameAction.Star2), K("Three", GameAction.Star3),
        K("Four", GameAction.Star4), K("Five", GameAction.Star5),
        K("Kp1", GameAction.Star1), K("Kp2", GameAction.Star2), K("Kp3", GameAction.Star3),
        K("Kp4", GameAction.Star4), K("Kp5", GameAction.Star5),
        K("One", GameAction.Console1), K("Two", GameAction.Console2), K("Three", GameAction.Console3),
        K("Four", GameAction.Console4), K("Five", GameAction.Console5), K("Six", GameAction.Console6),
        K("Seven", GameAction.Console7), K("Eight", GameAction.Console8), K("Nine", GameAction.Console9),
    ];

    /// <summary>
    /// The pad button called "Back" is not the action Back: that button carries Board and Sound,
    /// while the action sits on B. Accelerate, Brake, steering and walking have no rows here
    /// because the triggers and left stick drive them through Axes; AnalogueName supplies the label
    /// for those instead.
    /// </summary>
    public static readonly PadDefault[] Pad =
    [
        P("A", GameAction.Accept), P("A", GameAction.Confirm),
        P("A", GameAction.Continue),
        P("B", GameAction.Decline), P("B", GameAction.Back),
        P("X", GameAction.Handbrake),
        P("Y", GameAction.EnterExit),
        P("Start", GameAction.Pause),
        P("Back", GameAction.Board),
        P("RB", GameAction.Spray),
        P("LB", GameAction.Horn),
        P("DpadUp", GameAction.Siren), P("DpadUp", GameAction.Up),
        P("DpadDown", GameAction.Down),
        P("DpadLeft", GameAction.Left),
        P("DpadRight", GameAction.Right),
        P("RightStick", GameAction.Camera),
        P("Y", GameAction.Garage),
        P("X", GameAction.Reward),
        P("LB", GameAction.Video),
        P("Back", GameAction.Sound),
        P("Y", GameAction.Controls), P("X", GameAction.Restart),
        P("X", GameAction.Privacy),
    ];

    /// <summary>Throttle: right trigger forward, left trigger back, and the left stick's up and down.</summary>
    public static readonly AxisDefault[] Axes =
    [
        new((int)GameAxis.Throttle, AnalogueInput.RightTrigger), new((int)GameAxis.Throttle, AnalogueInput.LeftTrigger, -1f),
        new((int)GameAxis.Throttle, AnalogueInput.LeftStickUp),
        new((int)GameAxis.Steer, AnalogueInput.LeftStickRight),
        new((int)GameAxis.MoveX, AnalogueInput.LeftStickRight), new((int)GameAxis.MoveY, AnalogueInput.LeftStickUp),
        new((int)GameAxis.LookX, AnalogueInput.RightStickRight), new((int)GameAxis.LookY, AnalogueInput.RightStickUp),
    ];

    /// <summary>Notes on what the analogue controls do, for the help text.</summary>
    public static readonly string[] Notes =
    [
        "Throttle: right trigger forward, left trigger back (also the left stick up and down)",
        "Steer and MoveX: left stick left and right; MoveY: left stick up and down",
        "LookX / LookY: the right stick; the mouse looks on foot (pointer held) and swings the driving camera while the right " +
            "mouse button is held",
        "left mouse button: Spray when not over a button; a release over a button clicks it",
    ];

    /// <summary>The analogue control shown beside an action's pad buttons (they are not rebound).</summary>
    public static string? AnalogueName(GameAction a) => a switch
    {
        GameAction.Accelerate => "right trigger",
        GameAction.Brake => "left trigger",
        GameAction.SteerLeft or GameAction.SteerRight or GameAction.MoveForward or GameAction.MoveBack or
            GameAction.MoveLeft or GameAction.MoveRight => "left stick",
        _ => null,
    };

    /// <summary>
    /// Must stay below the arrays it reads: static initialisers run in the order they are written,
    /// so if this were moved above RebindableActions, Select would be given null and the class
    /// would fail to initialise. Rebindable keeps that table's row order. The two callbacks cast
    /// whatever int they are given without a range check; a number that matches no listed action is
    /// answered with Menus and with no analogue name.
    /// </summary>
    public static ControlDefaults Table { get; } = new()
    {
        Keys = Keys,
        Pad = Pad,
        Axes = Axes,
        PointerAction = (int)GameAction.Spray,
        Rebindable = RebindableActions.Select(r => (int)r.Action).ToArray(),
        Contexts = a => (int)Where((GameAction)a),
        AnalogueName = a => AnalogueName((GameAction)a),
        Notes = Notes,
    };

    /// <summary>
    /// The cast stores the enum's numeric value, so changing the numbering of GameAction changes
    /// what each row means to the engine.
    /// </summary>
    private static KeyDefault K(string key, GameAction action) => new(key, (int)action);
    /// <summary>
    /// Same conversion for a pad button; the name is again an unchecked string.
    /// </summary>
    private static PadDefault P(string button, GameAction action) => new(button, (int)action);
}
