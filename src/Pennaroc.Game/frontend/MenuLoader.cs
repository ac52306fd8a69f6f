using Pennaroc.Engine;

namespace Pennaroc.Game.Frontend;

/// <summary>Starts the background load of the gameplay scene and lets it in on Play.</summary>
public sealed class MenuLoader : Component
{
    private SceneLoadOperation? _load;

    /// <summary>The build number of the gameplay scene.</summary>
    public int GamePlayScene { get; set; } = 2;

    protected override void Awake() => Time.TimeScale = 1f;

    protected override void Start()
    {
        Engine.Audio.MasterVolume = 1f;
        Invoke(nameof(Preload), 1f);
    }

    private void Preload()
    {
        _load = Engine.Scenes.LoadSceneAsync(GamePlayScene);
        _load.AllowSceneActivation = false;
    }

    public void Play()
    {
        if (_load == null) Preload();
        _load!.AllowSceneActivation = true;
    }
}
