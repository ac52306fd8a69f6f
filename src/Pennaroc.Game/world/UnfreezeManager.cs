using Pennaroc.Engine;
using Pennaroc.Game.Platform.Props;

namespace Pennaroc.Game.World;

/// <summary>The root of a group of breakable props: finds them and hides or shows them all together.</summary>
public sealed class UnfreezeManager : Component
{
    [ThreadStatic] public static UnfreezeManager? Instance;

    public UnfreezeOnContact[] UnfreezeRigidbodies = [];

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Gathers every breakable prop under this object, inactive ones too.</summary>
    public void PopulateList()
    {
        var found = new List<UnfreezeOnContact>();
        GameObject.GetComponentsInChildren(found, includeInactive: true);
        UnfreezeRigidbodies = found.ToArray();
    }

    public void HideAllPhysicalObjects()
    {
        for (int i = 0; i < UnfreezeRigidbodies.Length; i++) UnfreezeRigidbodies[i].Hide();
    }

    public void ShowAllPhysicalObjects()
    {
        for (int i = 0; i < UnfreezeRigidbodies.Length; i++) UnfreezeRigidbodies[i].Show();
    }
}
