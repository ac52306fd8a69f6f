using Pennaroc.Engine;

namespace Pennaroc.Game.Services;

/// <summary>A short message strip over every screen ("No video available…"); it fades after a few seconds.</summary>
public sealed class AdNotice : Component
{
    public GameObject? Strip;
    public UiText? Text;
    public float Seconds = 3f;

    private float _left;

    public string? Shown => Strip != null && Strip.ActiveSelf ? Text?.Text : null;

    public void Show(string message)
    {
        if (Text != null) Text.Text = message;
        Strip?.SetActive(true);
        _left = Seconds;
    }

    protected override void Update()
    {
        if (_left <= 0f) return;
        // Unscaled: the notice must also go away on a paused screen.
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f) Strip?.SetActive(false);
    }
}
