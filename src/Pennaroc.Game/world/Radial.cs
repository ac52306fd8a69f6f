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
    // The label changes once per whole percent; its texts are made once for every ring.
    private int _shownPercent = int.MinValue;
    private static readonly string[] s_percents = MakePercents();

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
                _label.Text = whole >= 0 && whole < s_percents.Length ? s_percents[whole] : Percent(whole);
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

    private static string Percent(int whole) => whole.ToString(CultureInfo.InvariantCulture) + "%";

    private static string[] MakePercents()
    {
        var texts = new string[100];
        for (int i = 0; i < texts.Length; i++) texts[i] = Percent(i);
        return texts;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
