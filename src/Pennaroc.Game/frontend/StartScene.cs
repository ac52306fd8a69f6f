using Pennaroc.Engine;
using Pennaroc.Game.Core;

namespace Pennaroc.Game.Frontend;

/// <summary>
/// The splash: two seconds, then the menu; on the second launch (and the second after a low rating) it asks for a
/// star rating instead. High ratings go to our store page and end the asking; low ones thank the player and let it
/// come back later. A dismissed prompt never comes back and the splash goes on to the menu.
/// </summary>
public sealed class StartScene : Component
{
    public GameObject? LoadingPanel;
    public GameObject? starPanel;
    public GameObject? thankyouPanel;
    public GameObject[] starImage = [];
    public int startcOUNT;
    /// <summary>The build number of the main menu.</summary>
    public int MainMenuScene = 1;
    /// <summary>Star that Enter (or the pad's A) taps; the arrows move it.</summary>
    public int Highlighted = 5;
    /// <summary>The star buttons, for the keyboard highlight.</summary>
    public UiImage[] StarButtons = [];

    protected override void Start()
    {
        var store = Engine.Settings;
        int review = store.Get(SavedKeys.review);
        if (review == 1)
        {
            starPanel?.SetActive(true);
            for (int i = 0; i < starImage.Length; i++) starImage[i]?.SetActive(false);
            PaintHighlight();
            return;
        }
        LoadingPanel?.SetActive(false);
        store.Set(SavedKeys.review, review + 1);
        Invoke(nameof(LoadNextScene), 2f);
    }

    protected override void Update()
    {
        if (starPanel == null || !starPanel.ActiveInHierarchy) return;
        var input = Engine.Input;
        int before = Highlighted;
        if (input.WasPressed(GameAction.Right)) Highlighted = Math.Min(5, Highlighted + 1);
        if (input.WasPressed(GameAction.Left)) Highlighted = Math.Max(1, Highlighted - 1);
        if (Highlighted != before) PaintHighlight();
        if (input.WasPressed(GameAction.Confirm)) Stars(Highlighted);
    }

    private void PaintHighlight()
    {
        for (int i = 0; i < StarButtons.Length; i++)
        {
            StarButtons[i].Outline = i + 1 == Highlighted ? 4f : 0f;
            StarButtons[i].OutlineColor = new Rgba(255, 255, 255, 230);
        }
    }

    public void LoadNextScene() => Engine.Scenes.LoadScene(MainMenuScene);

    public void Stars(int star)
    {
        startcOUNT = star;
        for (int i = 0; i < star && i < starImage.Length; i++) starImage[i]?.SetActive(true);
        if (star is >= 1 and <= 3) Invoke(nameof(CancelRate), 0.5f);
        else if (star is 4 or 5) Invoke(nameof(OkThanks), 1f);
    }

    public void OffStar_Panel()
    {
        starPanel?.SetActive(false);
        Engine.Settings.Set(SavedKeys.review, 5);
    }

    /// <summary>After a dismissal the splash goes on to the menu, as after an answer.</summary>
    public void ContinueAfterDismissal()
    {
        LoadingPanel?.SetActive(false);
        if (!IsInvoking(nameof(LoadNextScene))) Invoke(nameof(LoadNextScene), 2f);
    }

    public void RatePanel()
    {
        starPanel?.SetActive(false);
        thankyouPanel?.SetActive(true);
    }

    public void RateUs() => GameLinks.Open(Engine, GameLinks.StorePage);

    public void CancelRate()
    {
        starPanel?.SetActive(false);
        thankyouPanel?.SetActive(true);
        Invoke(nameof(OffThanks), 1f);
        Engine.Settings.Set(SavedKeys.review, 0);
        LoadingPanel?.SetActive(false);
        Invoke(nameof(LoadNextScene), 2f);
    }

    public void OffThanks() => thankyouPanel?.SetActive(false);

    public void OkThanks()
    {
        starPanel?.SetActive(false);
        if (startcOUNT > 3) callForReview();
        thankyouPanel?.SetActive(false);
    }

    public void callForReview()
    {
        LoadingPanel?.SetActive(false);
        Invoke(nameof(LoadNextScene), 2f);
        Engine.Settings.Set(SavedKeys.review, 5);
        RateUs();
    }
}
