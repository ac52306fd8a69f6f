/*
 * Clears up after a fire mission once its end panel is dismissed, and puts the player back into
 * free driving. Continue_Complete and Continue are the two ways in: both hide the mission's
 * environment and the panel, bring the driving screen and truck back, and finish in CommonReset.
 * CommonReset relights the fires and returns bystanders and debris to their starting places,
 * finding them by the stored mission number, which it then sets to 0. Anything that needs that
 * number must therefore run before it. The fires sit in one array that the scene builder fills and
 * NearestBurningFire searches during a mission.
 */
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Missions;
using Pennaroc.Game.Platform.Minimap;
using Pennaroc.Game.Platform.Vehicles;

namespace Pennaroc.Game.Gameplay;

/// <summary>Putting a mission's part of the city back after its end panel, so it can be played again.</summary>
public sealed partial class GameManager
{
    // The fires of each fire mission by its number (m1 for mission 1 …), one array behind them all so a builder or
    // the reset can reach a mission's fires by number.
    private readonly ParticleSystem[][] _fires = Enumerable.Repeat(Array.Empty<ParticleSystem>(), FireMissions.Count).ToArray();
    /// <summary>
    /// Each of these properties is a view of one slot, at its number minus one: assigning m3
    /// replaces _fires[2], which is what FiresOf(3) then returns. The array has FireMissions.Count
    /// slots, so m30 works only while that count is at least 30.
    /// </summary>
    public ParticleSystem[] m1 { get => _fires[0]; set => _fires[0] = value; }
    public ParticleSystem[] m2 { get => _fires[1]; set => _fires[1] = value; }
    public ParticleSystem[] m3 { get => _fires[2]; set => _fires[2] = value; }
    public ParticleSystem[] m4 { get => _fires[3]; set => _fires[3] = value; }
    public ParticleSystem[] m5 { get => _fires[4]; set => _fires[4] = value; }
    public ParticleSystem[] m6 { get => _fires[5]; set => _fires[5] = value; }
    public ParticleSystem[] m7 { get => _fires[6]; set => _fires[6] = value; }
    public ParticleSystem[] m8 { get => _fires[7]; set => _fires[7] = value; }
    public ParticleSystem[] m9 { get => _fires[8]; set => _fires[8] = value; }
    public ParticleSystem[] m10 { get => _fires[9]; set => _fires[9] = value; }
    public ParticleSystem[] m11 { get => _fires[10]; set => _fires[10] = value; }
    public ParticleSystem[] m12 { get => _fires[11]; set => _fires[11] = value; }
    public ParticleSystem[] m13 { get => _fires[12]; set => _fires[12] = value; }
    public ParticleSystem[] m14 { get => _fires[13]; set => _fires[13] = value; }
    public ParticleSystem[] m15 { get => _fires[14]; set => _fires[14] = value; }
    public ParticleSystem[] m16 { get => _fires[15]; set => _fires[15] = value; }
    public ParticleSystem[] m17 { get => _fires[16]; set => _fires[16] = value; }
    public ParticleSystem[] m18 { get => _fires[17]; set => _fires[17] = value; }
    public ParticleSystem[] m19 { get => _fires[18]; set => _fires[18] = value; }
    public ParticleSystem[] m20 { get => _fires[19]; set => _fires[19] = value; }
    public ParticleSystem[] m21 { get => _fires[20]; set => _fires[20] = value; }
    public ParticleSystem[] m22 { get => _fires[21]; set => _fires[21] = value; }
    public ParticleSystem[] m23 { get => _fires[22]; set => _fires[22] = value; }
    public ParticleSystem[] m24 { get => _fires[23]; set => _fires[23] = value; }
    public ParticleSystem[] m25 { get => _fires[24]; set => _fires[24] = value; }
    public ParticleSystem[] m26 { get => _fires[25]; set => _fires[25] = value; }
    public ParticleSystem[] m27 { get => _fires[26]; set => _fires[26] = value; }
    public ParticleSystem[] m28 { get => _fires[27]; set => _fires[27] = value; }
    public ParticleSystem[] m29 { get => _fires[28]; set => _fires[28] = value; }
    public ParticleSystem[] m30 { get => _fires[29]; set => _fires[29] = value; }
    /// <summary>
    /// Paired by index with fallings_object_resetpos: slot i there marks the place and rotation
    /// that debris piece i goes back to. Either slot may be null.
    /// </summary>
    public GameObject?[] fallings_object = new GameObject?[MissionCatalog.DebrisSlots];
    public GameObject?[] fallings_object_resetpos = new GameObject?[MissionCatalog.DebrisSlots];
    public GameObject? fuel_bar_icon;
    public GameObject? double_fuel_bar_icon;

    /// <summary>The fires of mission n; empty for a mission that has none.</summary>
    public ParticleSystem[] FiresOf(int n) => n >= 1 && n <= _fires.Length ? _fires[n - 1] : [];

    /// <summary>The running mission's fire still burning nearest to <paramref name="at"/>, or none.</summary>
    public ParticleSystem? NearestBurningFire(System.Numerics.Vector3 at)
    {
        ParticleSystem? best = null;
        float bestDistance = float.MaxValue;
        // With no mission running this walks an empty array, so the result is null.
        foreach (var fire in mission_continue ? FiresOf(Engine.Settings.Get(SavedKeys.current_Misson)) : [])
        {
            // An enabled BoxCollider is what marks a fire as burning here; a fire without one is
            // passed over. CommonReset switches the colliders back on, which makes the fires count
            // again.
            if (fire == null || fire.GetComponent<BoxCollider>() is not { Enabled: true }) continue;
            // Squared distances order the fires just as true distances would, without the square
            // root. On a tie the earlier fire is kept.
            float d = System.Numerics.Vector3.DistanceSquared(fire.Transform.Position, at);
            if (d < bestDistance) (best, bestDistance) = (fire, d);
        }
        return best;
    }

    /// <summary>Hands mission n its fires (the scene builder does, once).</summary>
    public void SetFiresOf(int n, ParticleSystem[] fires) => _fires[n - 1] = fires;

    /// <summary>
    /// Unlike Continue, this restores the jet's strengths whatever respawn_bool says.
    /// </summary>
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
        // MissionHint counts the fires put out from this value. Left at 3, it would make a next
        // mission with 3 fires read as all out from its first frame.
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
        // blackscreenon sets respawn_bool after a fall into deep water; while it is set, the jet's
        // rates stay as they are. CommonReset still relights the fires themselves.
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

    /// <summary>
    /// Closes at most one panel per call, trying the failure panel first. ActiveInHierarchy means a
    /// panel hidden only through its parent is left untouched.
    /// </summary>
    private void HideEndPanel()
    {
        if (M_failed_Panel != null && M_failed_Panel.ActiveInHierarchy) M_failed_Panel.SetActive(false);
        else if (M_complete_Panel != null && M_complete_Panel.ActiveInHierarchy) M_complete_Panel.SetActive(false);
    }

    private void HideInstruction()
    {
        instruction_Text?.SetActive(false);
        // Both children are switched off on their own, so both must exist: with fewer than two,
        // only the text object itself is hidden.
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

    /// <summary>
    /// Undoes DroppedOntoWater, which stops the engine and raises the drag to 10. Player must
    /// already be spawned.
    /// </summary>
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
        // Mission numbers start at 1, so a stored 0 skips the scenery, yet the steps after this
        // block still run.
        if (n >= 1 && n <= FireMissions.Count)
        {
            var env = mission_environment[m_value];
            // Both callers have already hidden this environment, so the figures are put back out
            // of sight.
            if (FireMissions.HasBystanders(n) && env != null) ResetFigures(env);
            var fires = FiresOf(n);
            // Takes the smaller of the declared and the built number of fires: 3 declared with 2
            // handed over resets 2 and stays inside the array. Each slot below count must hold a
            // fire.
            int count = Math.Min(FireMissions.FireCount(n), fires.Length);
            for (int i = 0; i < count; i++) fires[i].EmissionRate = 10f;
            for (int i = 0; i < count; i++) { var box = fires[i].GetComponent<BoxCollider>(); if (box != null) box.Enabled = true; }
            for (int i = 0; i < count; i++) { var icon = fires[i].GetComponent<MiniMapIcon>(); if (icon != null) icon.Enabled = true; }
            var debris = FireMissions.ResetDebrisFor(n);
            foreach (int i in debris)
            {
                var piece = fallings_object[i];
                var rest = fallings_object_resetpos[i];
                if (piece == null || rest == null) continue;
                piece.Transform.Position = rest.Transform.Position;
                piece.Transform.Rotation = rest.Transform.Rotation;
            }
            // Kinematic bodies are not moved by gravity or collisions, so the pieces stay where
            // the loop above put them. A piece without a reset place is not moved but is still
            // frozen.
            foreach (int i in debris)
            {
                var body = fallings_object[i]?.GetComponent<Rigidbody>();
                if (body != null) body.IsKinematic = true;
            }
        }
        // Done last because the fires, bystanders and debris above are all looked up by this
        // number.
        store.Set(SavedKeys.current_Misson, 0);
        Engine.Destroy(newLevelsProbs);
    }

    private static void ResetFigures(GameObject env)
    {
        // Children 4 and 5 are the figures, 6 and 7 their starting places: 4 goes to 6 and 5 to 7.
        // Index 7 needs eight children; with fewer, nothing is changed.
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

    /// <summary>
    /// Movement and animation are switched together, so a figure neither slides without walking nor
    /// walks on the spot. Either component may be absent.
    /// </summary>
    private static void SetWalking(GameObject figure, bool on)
    {
        var walker = figure.GetComponent<Waypoints>();
        if (walker != null) walker.Enabled = on;
        var animator = figure.GetComponent<WalkAnimator>();
        if (animator != null) animator.Enabled = on;
    }
}
