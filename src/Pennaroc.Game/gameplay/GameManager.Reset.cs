using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Missions;
using Pennaroc.Game.Platform.Minimap;
using Pennaroc.Game.Platform.Vehicles;

namespace Pennaroc.Game.Gameplay;

/// <summary>Putting a mission's part of the city back after its end panel, so it can be played again.</summary>
public sealed partial class GameManager
{
    public ParticleSystem[] m1 = [], m2 = [], m3 = [], m4 = [], m5 = [], m6 = [], m7 = [], m8 = [], m9 = [], m10 = [],
        m11 = [], m12 = [], m13 = [], m14 = [], m15 = [], m16 = [], m17 = [], m18 = [], m19 = [], m20 = [],
        m21 = [], m22 = [], m23 = [], m24 = [], m25 = [], m26 = [], m27 = [], m28 = [], m29 = [], m30 = [];
    public GameObject?[] fallings_object = new GameObject?[MissionCatalog.DebrisSlots];
    public GameObject?[] fallings_object_resetpos = new GameObject?[MissionCatalog.DebrisSlots];
    public GameObject? fuel_bar_icon;
    public GameObject? double_fuel_bar_icon;

    /// <summary>Missions whose two bystanders are put back.</summary>
    public static bool HasFigures(int n) => FireMissions.HasBystanders(n);

    /// <summary>The debris each mission puts back.</summary>
    public static int[] FallingObjectsFor(int n) => FireMissions.ResetDebrisFor(n);

    /// <summary>How many fires each mission has (also the number that wins it).</summary>
    public static int FireCount(int n) => FireMissions.FireCount(n);

    public ParticleSystem[] FiresOf(int n) => n switch
    {
        1 => m1,
        2 => m2,
        3 => m3,
        4 => m4,
        5 => m5,
        6 => m6,
        7 => m7,
        8 => m8,
        9 => m9,
        10 => m10,
        11 => m11,
        12 => m12,
        13 => m13,
        14 => m14,
        15 => m15,
        16 => m16,
        17 => m17,
        18 => m18,
        19 => m19,
        20 => m20,
        21 => m21,
        22 => m22,
        23 => m23,
        24 => m24,
        25 => m25,
        26 => m26,
        27 => m27,
        28 => m28,
        29 => m29,
        30 => m30,
        _ => [],
    };

    public void Continue_Complete()
    {
        source?.PlayOneShot(btn_click, 1f);
        mission_environment[m_value]?.SetActive(false);
        HideEndPanel();
        EnableDrivingCamera();
        AbortButton?.SetActive(false);
        MissionsButton?.SetActive(true);
        fuel_bar_icon?.SetActive(true);
        double_fuel_bar_icon?.SetActive(true);
        if (!ExtraFueling) VideoIconFor2xFuel?.SetActive(true);
        GamePlay?.SetActive(true);
        RestartTruck();
        tovel_missions = false;
        HideInstruction();
        RestoreFireStrengths();
        fire_value = 0;
        CommonReset();
    }

    public void Continue()
    {
        source?.PlayOneShot(btn_click, 1f);
        HideInstruction();
        AbortButton?.SetActive(false);
        MissionsButton?.SetActive(true);
        fuel_bar_icon?.SetActive(true);
        double_fuel_bar_icon?.SetActive(true);
        if (!ExtraFueling) VideoIconFor2xFuel?.SetActive(true);
        mission_environment[m_value]?.SetActive(false);
        HideEndPanel();
        EnableDrivingCamera();
        GamePlay?.SetActive(true);
        RestartTruck();
        fire_value = 0;
        tovel_missions = false;
        if (!respawn_bool) RestoreFireStrengths();
        CommonReset();
    }

    /// <summary>Every fire slot back to full strength 10.</summary>
    private static void RestoreFireStrengths()
    {
        var jet = collision.instance;
        if (jet == null) return;
        jet.Rate = jet.Rate2 = jet.Rate3 = jet.Rate4 = jet.Rate5 = jet.Rate6 = 10f;
    }

    private void HideEndPanel()
    {
        if (M_failed_Panel != null && M_failed_Panel.ActiveInHierarchy) M_failed_Panel.SetActive(false);
        else if (M_complete_Panel != null && M_complete_Panel.ActiveInHierarchy) M_complete_Panel.SetActive(false);
    }

    private void HideInstruction()
    {
        instruction_Text?.SetActive(false);
        if (instruction_Text != null && instruction_Text.Transform.ChildCount > 1)
        {
            instruction_Text.Transform.GetChild(1).GameObject.SetActive(false);
            instruction_Text.Transform.GetChild(0).GameObject.SetActive(false);
        }
        indicator_Arrow?.SetActive(false);
    }

    private void EnableDrivingCamera()
    {
        var cam = mainCamera?.GetComponent<DrivingCamera>();
        if (cam != null) cam.Enabled = true;
    }

    private void RestartTruck()
    {
        PlayerController?.StartEngine();
        var body = Player.GetComponent<Rigidbody>();
        if (body != null) body.Drag = 0f;
    }

    private void CommonReset()
    {
        var store = Engine.Settings;
        int n = store.Get(SavedKeys.current_Misson);
        if (n is >= 1 and <= 30)
        {
            var env = mission_environment[m_value];
            if (HasFigures(n) && env != null) ResetFigures(env);
            var fires = FiresOf(n);
            int count = Math.Min(FireCount(n), fires.Length);
            for (int i = 0; i < count; i++) fires[i].EmissionRate = 10f;
            for (int i = 0; i < count; i++) { var box = fires[i].GetComponent<BoxCollider>(); if (box != null) box.Enabled = true; }
            for (int i = 0; i < count; i++) { var icon = fires[i].GetComponent<MiniMapIcon>(); if (icon != null) icon.Enabled = true; }
            var debris = FallingObjectsFor(n);
            foreach (int i in debris)
            {
                var piece = fallings_object[i];
                var rest = fallings_object_resetpos[i];
                if (piece == null || rest == null) continue;
                piece.Transform.Position = rest.Transform.Position;
                piece.Transform.Rotation = rest.Transform.Rotation;
            }
            foreach (int i in debris)
            {
                var body = fallings_object[i]?.GetComponent<Rigidbody>();
                if (body != null) body.IsKinematic = true;
            }
        }
        store.Set(SavedKeys.current_Misson, 0);
        Engine.Destroy(newLevelsProbs);
    }

    private static void ResetFigures(GameObject env)
    {
        if (env.Transform.ChildCount < 8) return;
        var a = env.Transform.GetChild(4);
        var b = env.Transform.GetChild(5);
        a.GameObject.SetActive(true);
        b.GameObject.SetActive(true);
        SetWalking(a.GameObject, false);
        SetWalking(b.GameObject, false);
        a.Position = env.Transform.GetChild(6).Position;
        b.Position = env.Transform.GetChild(7).Position;
        a.Rotation = env.Transform.GetChild(6).Rotation;
        b.Rotation = env.Transform.GetChild(7).Rotation;
    }

    private static void SetWalking(GameObject figure, bool on)
    {
        var walker = figure.GetComponent<Waypoints>();
        if (walker != null) walker.Enabled = on;
        var animator = figure.GetComponent<WalkAnimator>();
        if (animator != null) animator.Enabled = on;
    }
}
