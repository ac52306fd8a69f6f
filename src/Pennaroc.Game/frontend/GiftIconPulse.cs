using Pennaroc.Engine;

namespace Pennaroc.Game.Frontend;

/// <summary>The gift icon's animation: while it is on, the icon pulses to say a chest can be claimed.</summary>
public sealed class GiftIconPulse : Component
{
    public bool Playing;
    private UiImage? _image;
    private Rgba _rest;
    private float _phase;

    protected override void Awake()
    {
        _image = GetComponent<UiImage>();
        if (_image != null) _rest = _image.Color;
    }

    protected override void Update()
    {
        if (_image == null) return;
        if (!Playing)
        {
            if (_phase != 0f) { _phase = 0f; _image.Color = _rest; }
            return;
        }
        _phase += Time.UnscaledDeltaTime * 5f;
        float glow = 0.5f + 0.5f * MathF.Sin(_phase);
        _image.Color = Rgba.Lerp(_rest, Rgba.White, glow * 0.7f);
    }
}
