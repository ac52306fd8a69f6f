using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Gameplay;

namespace Pennaroc.Game.Missions;

/// <summary>A coin box on the road: driving through it pays 150 coins, once; the coins go and the box shrinks.</summary>
public sealed class cash_pickers : Component
{
    public const int Pays = 150;
    /// <summary>A coin chime on top of the controller's pick-up click.</summary>
    public AudioClip? Chime;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player_collider")) return;
        Engine.Settings.AddCoins(Pays, Engine.Log);
        Frontend.Toasts.Paid(this, Pays, "coin box");
        var gm = Engine.FindObjectOfType<GameManager>();
        gm?.update_cash();
        gm?.GetBoxSound();
        gm?.source?.PlayOneShot(Chime, 0.8f);
        if (Transform.ChildCount > 1) Transform.GetChild(1).LocalScale = new System.Numerics.Vector3(0.5f, 0.5f, 0.5f);
        if (Transform.ChildCount > 0) Transform.GetChild(0).GameObject.SetActive(false);
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
    }
}
