using System.Globalization;
using Pennaroc.Engine;

namespace Pennaroc.Game.World;

/// <summary>A progress ring that counts up in percent, then reads "DONE".</summary>
public sealed class Radial : Component
{
    [ThreadStatic] public static Radial? instance;

    public GameObject? loadingBar;
    public GameObject? textIndicator;
    public GameObject? textLoading;
    /// <summary>Progress in percent.</summary>
    public float currentAmount;
    /// <summary>Percent per second.</summary>
    public float speed;

    private UiImage? _bar;
    private UiText? _label;
    // The label changes once per whole percent, so the text is made only then.
    private int _shownPercent = int.MinValue;

    protected override void Awake()
    {
        instance = this;
        _bar = loadingBar?.GetComponent<UiImage>();
        _label = textIndicator?.GetComponent<UiText>();
    }

    protected override void Update()
    {
        if (currentAmount < 100f)
        {
            currentAmount += speed * Time.DeltaTime;
            int whole = (int)currentAmount;
            if (_label != null && whole != _shownPercent)
            {
                _shownPercent = whole;
                _label.Text = whole.ToString(CultureInfo.InvariantCulture) + "%";
            }
            textLoading?.SetActive(true);
        }
        else
        {
            textLoading?.SetActive(false);
            if (_label != null) _label.Text = "DONE";
            _shownPercent = int.MinValue;
        }
        // The ring's image keeps its fill within 0..1, so the step past 100 shows as full.
        if (_bar != null) _bar.FillAmount = currentAmount / 100f;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
