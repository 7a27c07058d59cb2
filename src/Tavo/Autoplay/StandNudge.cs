using System.Numerics;

namespace Tavo.Autoplay;

/// <summary>
/// A figure standing still whose balloon has stopped growing (one that has not moved yet does not
/// shake) takes a short step along the roomiest direction, then stands again.
/// </summary>
public sealed class StandNudge
{
    private float _lastSize;
    private int _sizeFrame;
    private int _nudgeUntil;
    private Vector2 _nudgeDir;

    /// <summary>A new level: nothing has stalled yet.</summary>
    public void Reset(int frame)
    {
        _nudgeUntil = 0;
        _sizeFrame = frame;
        _lastSize = 0f;
    }

    /// <summary>
    /// The direction to go: <paramref name="dir"/>, or while standing a step in progress, or a new step when
    /// <paramref name="mayStart"/> and the balloon has not grown for <see cref="AutoplayBot.StandStallFrames"/>.
    /// </summary>
    public Vector2 Apply(AutoplaySteering steering, Vector3 position, float balloonSize, Vector2 dir, int frame, bool mayStart, int extraFrames)
    {
        if (balloonSize != _lastSize)
        {
            _lastSize = balloonSize;
            _sizeFrame = frame;
        }

        if (dir != Vector2.Zero)
        {
            return dir;
        }

        if (frame < _nudgeUntil)
        {
            return _nudgeDir;
        }

        if (mayStart && frame - _sizeFrame > AutoplayBot.StandStallFrames)
        {
            _nudgeDir = steering.BestDirection(position);
            _nudgeUntil = frame + AutoplayBot.NudgeFrames + extraFrames;
            _sizeFrame = frame;
            return _nudgeDir;
        }

        return dir;
    }
}
