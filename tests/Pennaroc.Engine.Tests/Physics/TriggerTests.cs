/*
 * Drives a box along +x into other colliders and checks which enter and exit messages the engine
 * reports. DriveThrough builds a scene with a trigger zone and a truck; the tests then run the
 * engine for a chosen time, so the truck's x is 5 units per second times the seconds run. Probes
 * write the messages to a Journal as lines such as "Zone.Enter(Truck)", and the assertions count,
 * order or rule out those lines. The run times follow from the geometry: contact begins at x = 8.5
 * (1.7 s) and ends at x = 11.5 (2.3 s), so a change to speed, size or position shifts them.
 */
using System.Numerics;

namespace Pennaroc.Engine.Tests.Physics;

public class TriggerTests
{
    private static readonly Vector3 Speed = new(5f, 0f, 0f);

    /// <summary>A static trigger box "Zone" at x = 10 and a body "Truck" that starts at x = 0 heading along +x.</summary>
    private static GameEngine DriveThrough(Journal j, bool kinematic, bool colliderOnChild, out BoxCollider hull, out BoxCollider zone)
    {
        // A lambda cannot capture out parameters, so the scene callback fills these locals and
        // they are copied out below. That relies on the callback having run by the time EngineWith
        // returns.
        BoxCollider h = null!, z = null!;
        var engine = TinyScene.EngineWith(s =>
        {
            var zoneGo = s.Create("Zone");
            zoneGo.Transform.Position = new Vector3(10, 1, 0);
            z = zoneGo.AddComponent<BoxCollider>();
            z.Size = new Vector3(2, 2, 2);
            z.IsTrigger = true;
            Probe.On(zoneGo, j);

            var truck = s.Create("Truck");
            truck.Transform.Position = new Vector3(0, 1, 0);
            var rb = truck.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            // Mover shifts the Transform of a kinematic truck, while a dynamic one is carried by
            // its Rigidbody velocity. Both cover 5 units per second, so the same run times fit
            // either case.
            if (kinematic) { rb.IsKinematic = true; truck.AddComponent<Mover>().Velocity = Speed; }
            else rb.Velocity = Speed;
            var hullGo = colliderOnChild ? s.Create("Hull", truck.Transform) : truck;
            h = hullGo.AddComponent<BoxCollider>();
            // The probe sits on the body's object even when the collider is on the child, so a
            // "Truck.Enter" line shows that the message reached the owner of the Rigidbody.
            Probe.On(truck, j);
        });
        hull = h;
        zone = z;
        return engine;
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void body_driving_through_a_trigger_enters_and_leaves_once(bool kinematic, bool colliderOnChild)
    {
        var j = new Journal();
        var engine = DriveThrough(j, kinematic, colliderOnChild, out var hull, out _);
        // At 1.5 s the truck is at x = 7.5 with its front at 8, still one unit short of the zone's
        // near face at 9.
        engine.RunFor(1.5);
        Assert.Empty(j.Lines.FindAll(l => l.Contains("Enter")));
        engine.RunFor(0.4); // front of the truck reaches the zone at x = 8.5
        // The zone reports the object holding the collider, so the expected name is "Hull" when
        // the collider is on the child and "Truck" otherwise.
        Assert.Equal(1, j.Count($"Zone.Enter({hull.Name})"));
        Assert.Equal(1, j.Count("Truck.Enter(Zone)"));
        // At 4.4 s in total the truck is near x = 22, long past the zone. The Enter counts must
        // still be 1, which shows that staying inside does not repeat the message.
        engine.RunFor(2.5);

        Assert.Equal(1, j.Count($"Zone.Enter({hull.Name})"));
        Assert.Equal(1, j.Count($"Zone.Exit({hull.Name})"));
        Assert.Equal(1, j.Count("Truck.Enter(Zone)"));
        Assert.Equal(1, j.Count("Truck.Exit(Zone)"));
        Assert.True(j.IndexOf("Truck.Enter(Zone)") < j.IndexOf("Truck.Exit(Zone)"));
        Assert.InRange(hull.Transform.Position.X, 20f, 25f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void disabled_collider_never_reports(bool disableTheZone)
    {
        var j = new Journal();
        var engine = DriveThrough(j, kinematic: true, colliderOnChild: false, out var hull, out var zone);
        (disableTheZone ? zone : hull).Enabled = false;
        // Five seconds take the truck to about x = 25, right across the zone, so silence here
        // cannot come from stopping short.
        engine.RunFor(5);
        Assert.DoesNotContain(j.Lines, l => l.Contains("Enter") || l.Contains("Exit"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void collider_switched_off_inside_a_trigger_reports_nothing_more(bool deactivateObject)
    {
        var j = new Journal();
        var engine = DriveThrough(j, kinematic: true, colliderOnChild: true, out var hull, out _);
        // At 2.2 s the truck is at x = 11 and its rear at 10.5, half a unit before the zone's far
        // face. A run past 2.3 s would log a real Exit and spoil the counts below.
        engine.RunFor(2.2); // inside
        Assert.Equal(1, j.Count("Zone.Enter(Hull)"));
        if (deactivateObject) hull.GameObject.SetActive(false); else hull.Enabled = false;
        // The truck itself keeps moving and leaves the zone during these 3 s, yet neither the
        // switch-off nor the departure may log an Exit.
        engine.RunFor(3);
        Assert.Equal(1, j.Count("Zone.Enter(Hull)"));
        Assert.Equal(0, j.Count("Zone.Exit(Hull)"));
        Assert.Equal(0, j.Count("Truck.Exit(Zone)"));
    }

    [Fact]
    public void body_switched_off_and_on_inside_a_trigger_does_not_enter_again()
    {
        var j = new Journal();
        var engine = DriveThrough(j, kinematic: false, colliderOnChild: false, out var hull, out _);
        engine.RunFor(2.1);
        Assert.Equal(1, j.Count("Zone.Enter(Truck)"));
        // This lookup works because the collider is on the truck itself in this scene, next to the
        // Rigidbody.
        var body = hull.GetRequiredComponent<Rigidbody>();
        body.Enabled = false; // stops moving, still carries the collider
        engine.Steps(5);
        body.Enabled = true;
        // The truck is near x = 10.5, so about 0.2 s of travel remains before a genuine Exit. The
        // steps run here must stay within that.
        engine.Steps(5);
        Assert.Equal(1, j.Count("Zone.Enter(Truck)"));
        Assert.Equal(0, j.Count("Zone.Exit(Truck)"));
    }

    /// <summary>
    /// Combines two properties of the box in the way: being a trigger, and having a Rigidbody.
    /// MovingTrigger is given no velocity; it differs from StaticTrigger by its Rigidbody.
    /// </summary>
    public enum Obstacle { StaticTrigger, StaticSolid, Body, MovingTrigger }

    [Theory]
    [InlineData(Obstacle.StaticTrigger, true)]
    [InlineData(Obstacle.StaticTrigger, false)]
    [InlineData(Obstacle.StaticSolid, true)]
    [InlineData(Obstacle.StaticSolid, false)]
    [InlineData(Obstacle.Body, true)]
    [InlineData(Obstacle.Body, false)]
    [InlineData(Obstacle.MovingTrigger, true)]
    [InlineData(Obstacle.MovingTrigger, false)]
    public void trigger_carried_by_a_moving_body_reports_what_it_passes(Obstacle kind, bool sensorFirst)
    {
        var j = new Journal();
        var engine = TinyScene.EngineWith(s =>
        {
            void Sensor()
            {
                var truck = s.Create("Truck");
                truck.Transform.Position = new Vector3(0, 1, 0);
                truck.AddComponent<Rigidbody>().IsKinematic = true;
                truck.AddComponent<Mover>().Velocity = Speed;
                var sensor = s.Create("Sensor", truck.Transform);
                var box = sensor.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Size = new Vector3(1, 1, 3);
                Probe.On(truck, j);
            }
            void Thing()
            {
                var go = s.Create("Thing");
                go.Transform.Position = new Vector3(10, 1, 0);
                var box = go.AddComponent<BoxCollider>();
                box.Size = new Vector3(2, 2, 2);
                box.IsTrigger = kind is Obstacle.StaticTrigger or Obstacle.MovingTrigger;
                if (kind is Obstacle.Body or Obstacle.MovingTrigger) go.AddComponent<Rigidbody>().UseGravity = false;
                Probe.On(go, j);
            }
            // Both creation orders are run so that the outcome cannot hinge on which collider
            // entered the scene first.
            if (sensorFirst) { Sensor(); Thing(); } else { Thing(); Sensor(); }
        });

        engine.RunFor(5);

        // Sorting drops the order in which the two sides were told, and comparing whole lists also
        // catches a duplicate or an unexpected message. The expected names must be written in
        // sorted order.
        Assert.Equal(["Thing.Enter(Sensor)", "Truck.Enter(Thing)"], j.Lines.FindAll(l => l.Contains("Enter")).Order());
        Assert.Equal(["Thing.Exit(Sensor)", "Truck.Exit(Thing)"], j.Lines.FindAll(l => l.Contains("Exit")).Order());
    }

    [Fact]
    public void colliders_of_one_body_never_trigger_each_other()
    {
        var j = new Journal();
        var engine = TinyScene.EngineWith(s =>
        {
            var truck = s.Create("Truck");
            truck.AddComponent<Rigidbody>().IsKinematic = true;
            // This box and the sensor share the truck's origin and overlap from the first step, so
            // silence means the pair was passed over and not that it was apart.
            truck.AddComponent<BoxCollider>();
            var sensor = s.Create("Sensor", truck.Transform).AddComponent<BoxCollider>();
            sensor.IsTrigger = true;
            Probe.On(truck, j);
        });
        engine.Steps(5);
        Assert.Empty(j.Lines.FindAll(l => l.Contains("Enter")));
    }

    private sealed class Mover : Component
    {
        public Vector3 Velocity;
        protected internal override void Update() => Transform.Position += Velocity * Time.DeltaTime;
    }
}
