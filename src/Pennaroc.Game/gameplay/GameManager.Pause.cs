/*
 * Runs the driving scene's pause panel, its quit question and its exits. Both panels share one
 * toggle, which switches time scale, master volume, driving display and minimap together and takes
 * its direction from whether the panel is showing, so no separate paused flag is kept. The exits
 * to menu and garage load the same scene 1. Only the garage exit first stores home as 1, a value
 * the driving scene's start-up sets back to 0.
 */
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Services;

namespace Pennaroc.Game.Gameplay;

/// <summary>Pause, the quit question, and leaving for the menu or the garage.</summary>
public sealed partial class GameManager
{

    /// <summary>
    /// The cast turns a negative m_value into a huge number, so -1 fails the same test as an index
    /// past the end, before the array is read.
    /// </summary>
    private bool CurrentMissionShown => (uint)m_value < (uint)mission_environment.Length &&
                                        mission_environment[m_value] != null && mission_environment[m_value].ActiveInHierarchy;

    public void Pause_Resume() => TogglePanel(PausePanel, refreshBanners: true);

    /// <summary>The same toggle on the quit question, without refreshing the promotion banners.</summary>
    public void Quit() => TogglePanel(Quit_panel, refreshBanners: false);

    /// <summary>Shows a panel over a stopped, silent game, or closes it and lets the game run again.</summary>
    private void TogglePanel(GameObject? panel, bool refreshBanners)
    {
        if (panel != null && panel.ActiveInHierarchy)
        {
            Time.TimeScale = 1f;
            Engine.Audio.MasterVolume = 1f;
            panel.SetActive(false);
            GamePlay?.SetActive(true);
            // The minimap comes back only while a mission's environment is showing; in free
            // driving it stays hidden after the panel closes.
            if (CurrentMissionShown) ShowMiniMap();
        }
        else
        {
            HideMiniMap();
            Time.TimeScale = 0f;
            Engine.Audio.MasterVolume = 0f;
            panel?.SetActive(true);
            GamePlay?.SetActive(false);
            if (refreshBanners) IAS_Manager.Instance?.ResetMainBanners();
        }
        source?.PlayOneShot(button_sound, 0.7f);
    }

    public void Quit_Yes()
    {
        source?.PlayOneShot(button_sound, 0.7f);
        Engine.Quit();
    }

    public void BackToMainMenu()
    {
        source?.PlayOneShot(button_sound, 0.7f);
        Engine.Scenes.LoadScene(1);
    }

    public void BackToGarage()
    {
        source?.PlayOneShot(button_sound, 0.7f);
        Engine.Settings.Set(SavedKeys.home, 1);
        Engine.Scenes.LoadScene(1);
    }

    public void Rate_us()
    {
        Engine.Settings.Set(SavedKeys.review, 5);
        source?.PlayOneShot(button_sound, 0.7f);
        Engine.Settings.Set(SavedKeys.FuelTank, 10);
        GameLinks.Open(Engine, GameLinks.StorePage);
    }

    public void FireBaseEvenetClick(string name) =>
        AdmobManager.instance?.TwoParamAnalyticsFunc("ButtonPressedHalvenrook", "ScreenName", "GamePlay", "ButtonClicked", name);

    public void rateUspopUp_close() { }
}
