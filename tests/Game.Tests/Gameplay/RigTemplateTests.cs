/*
 * Sends rigs built by GameplayRigs through TemplateWriter and Template and checks the instantiated
 * copy. RoundTrip does the conversion; the tests then look at plain values, at references between
 * parts and at what the animator knows. References matter most, since the behaviours reach their
 * bottle, balloon and joint through them.
 */
using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Animation;
using Tavo.Engine.Assets;
using Tavo.Engine.Physics;
using Tavo.Engine.Serialization;

namespace Tavo.Game.Tests.Gameplay;

/// <summary>Level and effect templates are written from these rigs: what the behaviours need must survive the round trip.</summary>
public sealed class RigTemplateTests : GameplayTestBase
{
    /// <summary>
    /// Takes over the rig it is given: the original is destroyed before the copy is made, so the
    /// copy cannot lean on live objects of the original, and callers must use only the returned
    /// object.
    /// </summary>
    private static SceneObject RoundTrip(SceneObject original)
    {
        var json = TemplateWriter.Write(original);
        EngineObject.DestroyImmediate(original);
        var template = Template.FromJson(json, "rig");
        Assert.NotNull(template);
        return template!.Instantiate()!;
    }

    [Fact]
    public void A_player_rig_keeps_its_bottle_balloon_joint_and_animator()
    {
        var rig = GameplayRigs.Player(new Vector3(1f, 0f, 2f));
        // Differs from the starting size of 1, so a value lost on the way would show.
        rig.balloonSize = 2f;

        var copy = RoundTrip(rig.SceneObject).GetComponent<PlayerCtrl>()!;

        Assert.Equal(2f, copy.balloonSize);
        // Same compares identity: the field must point into the copy's own hierarchy, not merely
        // at something alike.
        Assert.Same(copy.Transform.Find("CokeBalloonPar"), copy.cokeBalloonPar);
        Assert.Same(copy.Transform.Find("CokeBalloonPar/Bottle/Nozzle/BalloonHolder/Balloon"), copy.balloon);
        // The joint's link to another body is the easiest to lose, as it crosses from the holder
        // to its child.
        Assert.Same(copy.balloon!.GetComponent<Rigidbody>(), copy.balloon.Parent!.GetComponent<CharacterJoint>()!.ConnectedBody);
        Assert.Equal(PlayerState.Stand, copy.m_State);
        var animator = copy.Transform.GetChild(0).GetComponent<Animator>()!;
        Assert.True(animator.HasParameter("isMoving") && animator.HasParameter("isShaking"));
        Assert.True(animator.HasState("Lose_1") && animator.HasState("Lose_2"));
        Assert.Equal(LayerMask.Player, copy.SceneObject.Layer);
    }

    [Fact]
    public void A_robot_a_moving_block_and_a_cola_jet_keep_their_settings()
    {
        var robot = RoundTrip(GameplayRigs.Robot(Vector3.Zero, boss: true).SceneObject).GetComponent<RobotCtrl>()!;
        Assert.True(robot.isBoss);
        Assert.Equal(RobotState.Idle, robot.r_State);
        Assert.True(robot.Transform.Find("LeapZone")!.GetComponent<SphereCollider>()!.IsTrigger);
        Assert.True(robot.Transform.GetChild(0).GetComponent<Animator>()!.HasState("Catck"));

        var block = RoundTrip(GameplayRigs.MovingBlock(Vector3.Zero, Vector3.One, new Vector3(-1f, 0f, 0f), new Vector3(4f, 0f, 0f), 2.5f).SceneObject)
            .GetComponent<MovingBlockBehaviour>()!;
        // Compared as one tuple; the three settings all differ, so swapped end points would fail
        // as well.
        Assert.Equal((2.5f, new Vector3(-1f, 0f, 0f), new Vector3(4f, 0f, 0f)), (block.speed, block.orginPos, block.targetPos));

        Assert.NotNull(RoundTrip(GameplayRigs.Effect(EffectPathConst.CokeShoot)).GetComponent<CokeShoot>());
        Assert.Empty(Errors);
    }
}
