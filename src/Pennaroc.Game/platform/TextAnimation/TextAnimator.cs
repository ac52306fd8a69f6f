using System.Numerics;
using Pennaroc.Engine;

namespace Pennaroc.Game.Platform.TextAnimation;

/// <summary>
/// A small tween on one label: each replay fades the text in while it slides up into place. Only the look moves;
/// the label's text is never cut, so whatever reads it (a script, a test) sees the whole text at once.
/// </summary>
public sealed class TextAnimator : Component
{
    /// <summary>Seconds from the first frame of a replay to the text at rest.</summary>
    public float Duration = 0.35f;
    /// <summary>Reference pixels the text starts below its place.</summary>
    public float Rise = 14f;

    private UiText? _text;
    private UiRect? _rect;
    private Vector2 _restOffset;
    private byte _restAlpha = 255;
    private float _elapsed = float.MaxValue;

    public bool IsPlaying => _elapsed < Duration;
    public int Replays { get; private set; }

    protected override void Awake()
    {
        _text = GetComponent<UiText>();
        _rect = GetComponent<UiRect>();
        if (_rect != null) _restOffset = _rect.Offset;
        if (_text != null) _restAlpha = _text.Color.A;
    }

    /// <summary>Starts the animation again from its first action, without delay.</summary>
    public void Restart()
    {
        Replays++;
        _elapsed = 0f;
        Apply(0f);
    }

    protected override void Update()
    {
        if (_elapsed >= Duration) return;
        // Menus run with time stopped at times, so the tween follows real steps.
        _elapsed += Time.UnscaledDeltaTime;
        Apply(Math.Min(1f, _elapsed / Duration));
    }

    private void Apply(float t)
    {
        float eased = 1f - (1f - t) * (1f - t);
        if (_text != null) _text.Color = _text.Color.WithAlpha((byte)(_restAlpha * eased));
        if (_rect != null) _rect.Offset = _restOffset + new Vector2(0f, Rise * (1f - eased));
    }
}
