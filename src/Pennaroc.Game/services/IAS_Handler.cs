using Pennaroc.Engine;

namespace Pennaroc.Game.Services;

/// <summary>
/// One cross-promotion banner on a screen: shows banner <see cref="bannerID"/> of the manager's main or backscreen
/// list, swaps in the new picture when the manager rebuilds the list, and opens the app's store page when clicked.
/// It stays invisible until its picture is there (a tap on it is still heard and logged, and opens nothing); once
/// shown it is never hidden again.
/// </summary>
public sealed class IAS_Handler : Component
{
    private static readonly Rgba Hidden = new(255, 255, 255, 0);
    private static readonly Rgba Shown = new(255, 255, 255, 255);

    public int bannerID = 1;
    public bool backscreen_ad;
    public bool textureSet;
    public float LastUpdated;
    public UiRawImage? TextureIas;

    private UiButton? _button;
    private int _seenBuild = -1;

    protected override void Awake()
    {
        TextureIas = GetComponent<UiRawImage>();
        _button = GetComponent<UiButton>();
        if (!textureSet)
        {
            if (TextureIas != null) TextureIas.Tint = Hidden;
            // An invisible banner does not light up under the pointer nor show its key; its taps still arrive.
            if (_button != null) _button.Visible = false;
        }
    }

    protected override void Start()
    {
        if (!textureSet) LoadTexture();
    }

    protected override void Update()
    {
        if (!textureSet) LoadTexture();
        var manager = IAS_Manager.Instance;
        if (manager == null) return;
        float completed = backscreen_ad ? manager.BackscreenLastUpdated : manager.MainLastUpdated;
        int build = backscreen_ad ? manager.BackscreenBuilds : manager.MainBuilds;
        // A rebuild finished since this banner last looked: load the new picture next frame, keeping the old one
        // until then. Counting builds as well keeps a paused game (frozen time) from reloading every frame.
        if (LastUpdated <= completed && build != _seenBuild)
        {
            _seenBuild = build;
            LastUpdated = (float)Time.Time;
            textureSet = false;
        }
    }

    private bool ListReady(IAS_Manager manager) => backscreen_ad ? manager.Backscreen_IASReady : manager.Main_IASReady;

    public void LoadTexture()
    {
        var manager = IAS_Manager.Instance;
        if (manager == null || !ListReady(manager)) return;
        var texture = manager.GetAdTexture(bannerID, backscreen_ad);
        if (texture == null) return;
        if (TextureIas != null)
        {
            TextureIas.Texture = texture;
            TextureIas.Tint = Shown;
        }
        if (_button != null) _button.Visible = true;
        textureSet = true;
    }

    public void FncBtnPress()
    {
        Log.Info(Name + ": I am clicked.");
        var manager = IAS_Manager.Instance;
        if (manager == null || !ListReady(manager)) return;
        var url = manager.GetAdURL(bannerID, backscreen_ad);
        if (url.Length > 0) Engine.Links.Open(url);
    }
}
