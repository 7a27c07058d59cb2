/*
 * Feeds touches straight into the physics system's contact part and checks which events and
 * contact data reach each of two boxes. A step is always BeginStep, then any touches, then
 * DispatchEvents, which raises enter, stay or exit by comparing the step with the one before.
 * Recorders on both boxes log what arrives. Build has to run first in each test, since it fills
 * the shared fields.
 */
using System.Numerics;
using Tavo.Engine.Physics;

namespace Tavo.Engine.Tests.Physics;

/// <summary>The contact part fed touches by hand, between two static boxes the world itself never pairs.</summary>
public sealed class PhysicsContactsTests : PhysicsTestBase
{
    private Collider _a = null!;
    private Collider _b = null!;
    private Recorder _logA = null!;
    private Recorder _logB = null!;
    private PhysicsContacts _contacts = null!;

    [Fact]
    public void A_pair_keeps_its_deepest_touch_of_the_step_and_each_side_sees_the_normal_towards_itself()
    {
        Build();
        _contacts.BeginStep(1);
        _contacts.Touch(_a, _b, false, new Vector3(1f, 0f, 0f), Vector3.UnitY, -0.01f);
        // Fed from B's side: the normal points from B towards A.
        _contacts.Touch(_b, _a, false, new Vector3(2f, 0f, 0f), -Vector3.UnitX, -0.05f);
        // Shallower than the touch before it, so it must not replace the kept one: -0.05 is the
        // deepest of the three.
        _contacts.Touch(_a, _b, false, new Vector3(3f, 0f, 0f), Vector3.UnitZ, -0.02f);
        _contacts.DispatchEvents();

        var seenByA = _logA.LastCollision!;
        var seenByB = _logB.LastCollision!;
        Assert.Same(_b, seenByA.Collider);
        Assert.Same(_a, seenByB.Collider);
        Assert.Equal(new Vector3(2f, 0f, 0f), seenByA.Contact.Point);
        Assert.Equal(-0.05f, seenByB.Contact.Separation);
        // The kept touch was fed with B first and a normal of -X. A sees that normal as it is, and
        // B sees it reversed.
        Assert.Equal(-Vector3.UnitX, seenByA.Contact.Normal);
        Assert.Equal(Vector3.UnitX, seenByB.Contact.Normal);
    }

    [Fact]
    public void A_pair_enters_stays_exits_when_a_step_misses_it_and_reenters_fresh_from_the_pool()
    {
        Build();
        Step(1, touch: true, separation: -0.03f);
        var first = _logA.LastCollision!;
        Step(2, touch: true, separation: -0.03f);
        // A step without a touch is what ends the pair; no explicit removal is made.
        Step(3, touch: false, separation: 0f);
        Step(4, touch: true, separation: -0.07f);

        string[] expected = ["CollisionEnter B", "CollisionStay B", "CollisionExit B", "CollisionEnter B"];
        Assert.Equal(expected, _logA.Calls);
        Assert.Equal(expected.Select(c => c.Replace(" B", " A", StringComparison.Ordinal)), _logB.Calls);
        // The exited pair is reused, carrying only the new touch.
        Assert.Same(first, _logA.LastCollision);
        Assert.Equal(-0.07f, first.Contact.Separation);
        Assert.Same(_b, first.Collider);
    }

    private void Build()
    {
        _a = Box("A", Vector3.Zero, Vector3.One);
        _b = Box("B", new Vector3(10f, 0f, 0f), Vector3.One);
        _logA = _a.SceneObject.AddComponent<Recorder>();
        _logB = _b.SceneObject.AddComponent<Recorder>();
        // The structure is synchronised before any touch, so that the new boxes and recorders are
        // known to the physics system.
        var physics = PhysicsSystem.Require();
        physics.SyncStructure();
        _contacts = physics.Contacts;
    }

    private void Step(int step, bool touch, float separation)
    {
        _contacts.BeginStep(step);
        if (touch)
        {
            _contacts.Touch(_a, _b, false, new Vector3(5f, 0f, 0f), Vector3.UnitX, separation);
        }

        // Dispatches even when nothing touched, because that is how a missed step turns into an
        // exit.
        _contacts.DispatchEvents();
    }
}
