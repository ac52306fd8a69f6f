using System.Numerics;
using Pennaroc.Engine;

namespace Pennaroc.Game.Gameplay;

/// <summary>The hose's jet, the rescue after the truck falls into deep water, and the truck reset.</summary>
public sealed partial class GameManager
{
    public GameObject? water_Object;
    public GameObject? water_indicator_arrow;
    public GameObject?[] Respawn_Objects = new GameObject?[6];

    // Switched when the player gets out and back in.
    public GameObject? camera_main;
    public GameObject? mobile_controls;
    public GameObject? joystick_controls;
    public GameObject? fire_man;
    public GameObject? in_out;
    public GameObject? water_fire;

    public void fire_watre()
    {
        water_indicator_arrow?.SetActive(false);
        var jet = water_Object?.GetComponent<ParticleSystem>();
        if (jet == null) return;
        if (jet.IsEmitting) jet.Stop(); else jet.Play();
    }

    /// <summary>Shuts the hose off; its sound follows the jet.</summary>
    public void StopJet() => water_Object?.GetComponent<ParticleSystem>()?.Stop();

    public void DroppedOntoWater()
    {
        PlayerController?.StopEngine();
        var body = Player.GetComponent<Rigidbody>();
        if (body != null) body.Drag = 10f;
        Invoke(nameof(blackscreenon), 1f);
    }

    public void blackscreenon()
    {
        blackScreen?.SetActive(true);
        respawn_bool = true;
        Invoke(nameof(respawn_for_restart), 1f);
    }

    public void respawn_for_restart()
    {
        var truck = Player.Transform.Position;
        for (temp = 0; temp < 6; temp++)
            Dist[temp] = Respawn_Objects[temp] != null ? Vector3.Distance(truck, Respawn_Objects[temp]!.Transform.Position)
                : float.MaxValue;
        int best = 0;
        for (int i = 1; i < 6; i++) if (Dist[i] < Dist[best]) best = i;
        var point = Respawn_Objects[best];
        if (point != null)
        {
            var controller = PlayerController;
            if (controller != null) controller.Teleport(point.Transform.Position);
            else Player.Transform.Position = point.Transform.Position;
        }
        Invoke(nameof(blackscreenoff), 2.3f);
    }

    public void blackscreenoff()
    {
        blackScreen?.SetActive(false);
        var body = Player.GetComponent<Rigidbody>();
        if (body != null) body.Drag = 0f;
        PlayerController?.StartEngine();
        // A fall during a mission fails it, but only once the truck is back and the screen
        // uncovered; in free driving the player just carries on.
        if (mission_continue)
        {
            Mission_Failed_sound();
            Mission_Failed_Fn();
        }
    }

    public void water()
    {
        water_respwan_panel?.SetActive(true);
        Invoke(nameof(RestartTheGame), 2f);
    }

    public void RestartTheGame() => Engine.Scenes.LoadScene(2);

    public void Reset_player()
    {
        source?.PlayOneShot(button_sound, 0.7f);
        var truck = PlayerController;
        if (truck == null) return;
        var goal = RunningGoal();
        var router = _guide?.Router;
        // In a mission, back on the road along the way to its goal; otherwise (or with no lane to be had on the way),
        // the nearest lane facing the goal or the way the truck stood.
        if (goal == null || router == null || !ResetAlongTheWay(truck, router, goal)) truck.ResetCar(goal?.Transform.Position);
    }
}
