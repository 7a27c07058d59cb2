using System.Numerics;
using Tavo.Engine;

namespace Tavo.Autoplay;

/// <summary>
/// The expert bot's judgement as the hall's attract pilot: the same steering (stand and pump while the
/// robots are far, flee along the roomiest safe direction when one comes close) and the same short step
/// when standing stops pumping, handed to the play screen as a stick instead of touches, so the
/// player's own input stays free to end the show.
/// </summary>
public sealed class AttractPilot : IAttractPilot
{
    /// <summary>How far the bot pushes the stick (its drag reaches 0.8 of the stick's radius).</summary>
    public const float StickTravel = 0.8f;

    private readonly List<RobotCtrl> _robots = new(16);
    private PlayerCtrl? _player;
    private readonly StandNudge _nudge = new();

    public AutoplaySteering Steering { get; } = new();

    public Vector2 Steer(PlayerCtrl player, int frame)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (!ReferenceEquals(player, _player))
        {
            // A new level: read its robots once.
            _player = player;
            Steering.Reset();
            _robots.Clear();
            var root = GameMain.Ins?.GameLogic?.TaskMgr;
            if (root is { IsAlive: true })
            {
                root.SceneObject.GetComponentsInChildren(_robots);
            }
            else
            {
                _robots.AddRange(SceneObject.FindObjectsOfType<RobotCtrl>());
            }

            _nudge.Reset(frame);
        }

        Steering.CatchDistance = GameMain.Ins?.userCfg is { Robot_Catch_Distance: > 0f and var reach } ? reach : 5f;
        Steering.ClearThreats();
        foreach (var r in _robots)
        {
            if (r.IsAlive && r.SceneObject.ActiveInHierarchy)
            {
                Steering.AddThreat(r.Transform.Position, r.state is RobotState.Idle or RobotState.Move or RobotState.Catch or RobotState.Jump);
            }
        }

        var position = player.Transform.Position;
        var dir = _nudge.Apply(Steering, position, player.balloonSize, Steering.Decide(position), frame, mayStart: true, extraFrames: 0);
        return dir * StickTravel;
    }
}
