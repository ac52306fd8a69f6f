using Pennaroc.Engine;
using Pennaroc.Game.Core;

namespace Pennaroc.Game.Frontend;

/// <summary>
/// Asks once whether ads may be personalised. Non-personalised is chosen until the player picks otherwise; the
/// answer is kept as "npa" and reaches the ads from the next start of the ad manager. Once confirmed, never again.
/// </summary>
public sealed class AdsPersonlize : Component
{
    public bool IsThisQuorbit = true;
    public GameObject? AdPanel;
    public GameObject? Personlisedbar;
    public GameObject? Unpersonlisedbar;
    public GameObject? AcceptText;
    public GameObject? DeclineText;
    public GameObject? settingBar;
    public int npaTempValue = 1;

    protected override void Start()
    {
        GameObject.SetActive(Engine.Settings.Get(SavedKeys.PolicyCheck) == 0);
        AdPanel?.SetActive(true);
    }

    public void Manage() => settingBar?.SetActive(!(settingBar.ActiveSelf));

    public void PersonalisedadsSet()
    {
        Unpersonlisedbar?.SetActive(false);
        Personlisedbar?.SetActive(true);
        AcceptText?.SetActive(true);
        DeclineText?.SetActive(false);
        npaTempValue = 0;
    }

    public void UnPersonalisedadsSet()
    {
        Unpersonlisedbar?.SetActive(true);
        Personlisedbar?.SetActive(false);
        AcceptText?.SetActive(false);
        DeclineText?.SetActive(true);
        npaTempValue = 1;
    }

    public void Continue()
    {
        var store = Engine.Settings;
        store.Transaction(s =>
        {
            s.Set(SavedKeys.npa, npaTempValue);
            s.Set(SavedKeys.PolicyCheck, 1);
            s.Set(SavedKeys.ad_per, 1);
            s.Set(SavedKeys.yesCallpref, 1);
        });
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Esc ("Not now"): the panel goes for this run without an answer. Nothing is stored, so ads stay
    /// non-personalised (the default) and the question comes back at the next start.
    /// </summary>
    public void NotNow()
    {
        Log.Info("consent: not now; ads stay non-personalised and the question comes back next start");
        GameObject.SetActive(false);
    }

    public void OnClickPrivacyPolicy() =>
        GameLinks.Open(Engine, IsThisQuorbit ? GameLinks.PrivacyPolicy : GameLinks.SecondBrandPrivacyPolicy);
}
