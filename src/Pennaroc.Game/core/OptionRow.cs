using System.Globalization;
using Pennaroc.Engine;

namespace Pennaroc.Game.Core;

public enum OptionKind { Slider, Toggle, Choice }

/// <summary>
/// One line of the settings screen: a stored integer under its own key (every key starts with "opt." so none
/// collides with the game's progress keys), its range, how it reads, and what changes when it is set.
/// </summary>
public sealed record OptionRow(string Key, string Section, string Label, OptionKind Kind, int Default, int Min, int Max, int Step = 1)
{
    /// <summary>Names of a <see cref="OptionKind.Choice"/>'s values, Min..Max.</summary>
    public string[] Choices { get; init; } = [];
    public string Unit { get; init; } = "";
    /// <summary>Puts the value into effect; called at start-up and after every change.</summary>
    public Action<GameEngine, int>? Apply { get; init; }
    /// <summary>
    /// For a setting kept elsewhere than under its key (the graphics level lives with the engine): reads its value.
    /// Setting it then goes through <see cref="Apply"/> alone.
    /// </summary>
    public Func<GameEngine, int>? Read { get; init; }

    public static OptionRow Slider(string key, string section, string label, int defaultValue, int min, int max, int step, string unit,
        Action<GameEngine, int>? apply = null) =>
        new(key, section, label, OptionKind.Slider, defaultValue, min, max, step) { Unit = unit, Apply = apply };

    public static OptionRow Toggle(string key, string section, string label, bool defaultOn, Action<GameEngine, int>? apply = null) =>
        new(key, section, label, OptionKind.Toggle, defaultOn ? 1 : 0, 0, 1) { Apply = apply };

    public static OptionRow Choice(string key, string section, string label, int defaultIndex, string[] choices,
        Action<GameEngine, int>? apply = null) =>
        new(key, section, label, OptionKind.Choice, defaultIndex, 0, choices.Length - 1) { Choices = choices, Apply = apply };

    public int Clamp(int value) => Math.Clamp(value, Min, Max);

    /// <summary>The next value one step up or down; toggles and choices wrap around, sliders stop at their ends.</summary>
    public int Stepped(int value, int direction)
    {
        if (Kind == OptionKind.Slider) return Clamp(value + direction * Step);
        int span = Max - Min + 1;
        return Min + ((Clamp(value) - Min + direction) % span + span) % span;
    }

    public string Format(int value) => Kind switch
    {
        OptionKind.Toggle => value != 0 ? "On" : "Off",
        OptionKind.Choice => Choices[Clamp(value) - Min],
        _ => value.ToString(CultureInfo.InvariantCulture) + Unit,
    };
}
