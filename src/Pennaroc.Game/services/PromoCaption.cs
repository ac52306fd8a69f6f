using Pennaroc.Engine;

namespace Pennaroc.Game.Services;

/// <summary>A caption over a group of banners ("More games from …"), shown only once one of them shows a picture.</summary>
public sealed class PromoCaption : Component
{
    public IAS_Handler[] Banners = [];
    private UiText? _text;

    protected override void Awake()
    {
        _text = GetComponent<UiText>();
        if (_text != null) _text.Enabled = false;
    }

    protected override void Update()
    {
        if (_text == null || _text.Enabled) return;
        for (int i = 0; i < Banners.Length; i++)
            if (Banners[i].textureSet) { _text.Enabled = true; return; }
    }
}
