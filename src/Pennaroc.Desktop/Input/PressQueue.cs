using Pennaroc.Engine;

namespace Pennaroc.Desktop.Input;

/// <summary>
/// Every press the devices reported between simulation steps, per action, handed out one a step: a tap that begins
/// and ends between two steps (or within one drawn frame) still reaches the game, and two quick taps of the same key
/// reach it as two presses on successive steps.
/// </summary>
public sealed class PressQueue
{
    // Presses beyond this many per action are a key held down in a stalled frame, not the player's taps.
    private const int MaxPending = 4;
    private readonly int[] _pending;

    public PressQueue(int actionCount) => _pending = new int[actionCount];

    public int Pending(int action) => _pending[action];

    public void Record(int action)
    {
        if (_pending[action] < MaxPending) _pending[action]++;
    }

    /// <summary>
    /// Sets each action's level for this step and gives it at most one waiting press. A press the level change
    /// already shows (the key is still down) uses up the one that was recorded for it.
    /// </summary>
    public void ApplyTo(InputState input, ReadOnlySpan<bool> levels)
    {
        for (int i = 0; i < _pending.Length; i++)
        {
            input.SetDown(i, levels[i]);
            if (_pending[i] == 0) continue;
            if (!input.WasPressed(i)) input.Press(i);
            _pending[i]--;
        }
    }

    public void Clear() => Array.Clear(_pending);
}
