using System.Numerics;
using Pennaroc.Engine;

namespace Pennaroc.Game.Missions;

/// <summary>
/// Keeps a fire's flames, embers, glow and smoke in step with its strength: thinner as it weakens, gone at 0. Strong
/// fires smoke black, light up what stands round them and warm the ground under them; a fire being put out hisses up
/// steam and its smoke goes white. The wall behind a fire and the ground under it char with the burning and stay
/// charred once it is out, until the fire is lit again.
/// </summary>
public sealed class FireLook : Component
{
    public ParticleSystem? Strength;
    public ParticleSystem[] Layers = [];
    public float[] PerUnit = [];
    public AudioSource? Crackle;
    /// <summary>Crackles alone, over <see cref="Crackle"/>: its level wanders so the two never settle into a pattern.</summary>
    public AudioSource? CrackleLayer;
    /// <summary>The smoke layer, darker the stronger the fire.</summary>
    public ParticleSystem? Smoke;
    /// <summary>White puffs given off while the water beats the fire down.</summary>
    public ParticleSystem? Steam;
    /// <summary>The fire's light on its surroundings: a wide soft glow that flickers.</summary>
    public LensFlare? Light;
    /// <summary>The heat's glow on the ground under the fire.</summary>
    public BlobShadow? HeatGlow;
    /// <summary>The scorch on the ground under the fire (the burning thing's shadow), darker as it chars.</summary>
    public BlobShadow? Scorch;
    /// <summary>Soot stood on the nearest wall behind the fire, if one is near enough.</summary>
    public BlobShadow? Soot;
    /// <summary>Which way (world, level) to look for a wall to soot.</summary>
    public Vector3 WallSide = -Vector3.UnitZ;
    /// <summary>Strength (emission rate) of a fire at full blaze.</summary>
    public float FullRate = 10f;

    /// <summary>Seconds of full blaze that char a wall black; a weaker fire chars more slowly.</summary>
    public const float CharTime = 45f;
    /// <summary>How far behind a fire a wall can be and still be sooted.</summary>
    public const float SootReach = 12f;
    private const float ScorchDarkness = 0.5f, ScorchAdded = 0.35f, SootDarkness = 0.75f;
    /// <summary>Seconds the smoke takes to turn back from steam to smoke once the water stops.</summary>
    private const float SteamFade = 1.2f;

    private static readonly Rgba ThinSmoke = new(150, 150, 152, 110), ThickSmoke = new(42, 40, 40, 175);
    private static readonly Rgba SteamSmoke = new(228, 230, 234, 140);
    private float _lastRate = -1f;
    private float _steamOwed;
    private bool _wallSought;

    /// <summary>How charred the fire's surroundings are: 0 untouched to 1 black.</summary>
    public float Char { get; private set; }
    /// <summary>0 to 1: how much the smoke is steam, high while water is beating the fire down.</summary>
    public float SteamShare { get; private set; }

    protected override void OnEnable()
    {
        Char = 0f;
        SteamShare = 0f;
        _lastRate = -1f;
        ShowChar();
    }

    protected override void Update()
    {
        if (Strength == null) return;
        float rate = MathF.Max(0f, Strength.EmissionRate);
        // Only a reset raises a fire's strength: it starts again on clean walls.
        if (_lastRate >= 0f && rate > _lastRate + 0.5f) Char = 0f;
        for (int i = 0; i < Layers.Length; i++) Layers[i].EmissionRate = rate * PerUnit[i];
        if (Crackle != null) Crackle.Volume = 0.05f * rate;
        if (CrackleLayer != null)
        {
            // Three slow swells at unrelated rates: the crackling comes and goes like a real fire's.
            float t = (float)Time.Time + CrackleLayer.StartOffset * 100f;
            float swell = 0.6f + 0.25f * MathF.Sin(t * 0.71f) + 0.15f * MathF.Sin(t * 1.93f + 2f) + 0.1f * MathF.Sin(t * 3.1f + 0.5f);
            CrackleLayer.Volume = 0.035f * rate * MathF.Max(0f, swell);
        }
        float strength = Math.Clamp(rate / FullRate, 0f, 1f);
        float dt = Time.DeltaTime;
        float flicker = 0.82f + 0.1f * MathF.Sin((float)Time.Time * 13.1f) + 0.08f * MathF.Sin((float)Time.Time * 29.7f + 1.3f);
        if (Light != null) Light.Brightness = strength * 2.4f * flicker;
        if (HeatGlow != null) HeatGlow.Darkness = strength * 0.6f * flicker;

        bool beaten = _lastRate >= 0f && rate < _lastRate;
        if (Steam != null && beaten)
        {
            // Steam in proportion to how fast the water is winning, a few puffs per unit of strength lost.
            _steamOwed += (_lastRate - rate) * 6f;
            int puffs = (int)_steamOwed;
            if (puffs > 0)
            {
                _steamOwed -= puffs;
                Steam.Emit(Steam.Transform.Position, Math.Min(puffs, 4));
            }
        }
        SteamShare = beaten && rate > 0f ? 1f : MathF.Max(0f, SteamShare - dt / SteamFade);
        if (Smoke != null) Smoke.StartColor = Rgba.Lerp(Rgba.Lerp(ThinSmoke, ThickSmoke, strength), SteamSmoke, SteamShare);

        if (strength > 0f)
        {
            Char = MathF.Min(1f, Char + strength * dt / CharTime);
            if (!_wallSought) FindWall();
        }
        ShowChar();
        _lastRate = rate;
    }

    private void ShowChar()
    {
        if (Scorch != null) Scorch.Darkness = ScorchDarkness + ScorchAdded * Char;
        if (Soot != null) Soot.Darkness = _wallSought && Soot.Enabled ? SootDarkness * Char : 0f;
    }

    /// <summary>Stands the soot on the first solid behind the fire, on the face the fire sees; none if nothing is near.</summary>
    private void FindWall()
    {
        _wallSought = true;
        if (Soot == null) return;
        Soot.Enabled = false;
        var side = WallSide with { Y = 0f };
        if (side.LengthSquared() < 1e-6f) return;
        side = Vector3.Normalize(side);
        // From just outside the fire's own box, at the height the flames lick.
        var from = Transform.Position + new Vector3(0f, 2.5f, 0f) + side * 1.8f;
        if (!Engine.Physics.Raycast(from, side, SootReach, out float distance, out var wall) || wall == null) return;
        if (wall.IsTrigger || wall.GameObject.Tag.StartsWith("fire_", StringComparison.Ordinal)) return;
        // The ray steps: the face lies between the last point outside and the first inside.
        var face = wall.ClosestPoint(from + side * MathF.Max(0f, distance - 0.5f));
        Soot.Transform.Position = face - side * 0.06f + new Vector3(0f, 1.5f, 0f);
        Soot.Transform.Rotation = Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateWorld(Vector3.Zero, -side, Vector3.UnitY));
        Soot.Enabled = true;
    }
}
