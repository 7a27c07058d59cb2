using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Input;
using Tavo.Engine.Physics;
using Tavo.Engine.UI;
using GameStatus = SBGameStatus.GameStatus;

namespace Tavo;

/// <summary>
/// The built-in player: it feeds the same input path as a finger. It taps start, steers with the
/// floating joystick away from the nearest robot while keeping to solid ground, stands still to inflate
/// when no robot is near, and presses the over screen's button. With a level limit it quits once that
/// many levels are finished and their result screen is shown.
/// </summary>
public sealed class AutoplayBot : IInputSource
{
    private const int Finger = 0;
    private const float StickPixels = 90f;
    private const float DangerDistance = 7f;
    private const float SafeDistance = 9f;

    private static readonly Vector2 StickAnchor = new(270f, 330f);

    private readonly EngineRuntime _runtime;
    private readonly List<Vector3> _robots = new();
    private readonly int? _levels;
    private int _finished;
    private int _waitUntil;
    private bool _held;
    private bool _fleeing;
    private int _heldFrames;
    private Vector2 _heading;
    private int _keepFrames;
    private int _jiggle;
    private GameStatus _lastStatus;
    private bool _overSeen;

    public AutoplayBot(EngineRuntime runtime, int? levels)
    {
        _runtime = runtime;
        _levels = levels;
    }

    public void Poll(int frame, InputState input)
    {
        var main = GameMain.Ins;
        if (main is null || !main.IsAlive || frame < _waitUntil)
        {
            return;
        }

        var status = main.GameStatus;
        if (status != _lastStatus)
        {
            if (status == GameStatus.OverLoading)
            {
                _finished++;
                _overSeen = false;
            }

            _lastStatus = status;
            Release(input);

            // Look at a new screen for a moment before touching it, as a person would.
            _waitUntil = frame + 30;
            return;
        }

        switch (status)
        {
            case GameStatus.Hall:
                TapButton(frame, input, main.UIMgr.GetUIByPath(GameMain.UIHallPath), "Start");
                break;
            case GameStatus.Play:
                Steer(input, main);
                break;
            case GameStatus.OverLoading:
                var over = main.UIMgr.GetUIByPath(GameMain.UIOverPath);
                if (over is null)
                {
                    break;
                }

                if (!_overSeen)
                {
                    // Let the result screen pay out and pop in before pressing on.
                    _overSeen = true;
                    _waitUntil = frame + 60;
                    break;
                }

                if (_levels is { } n && _finished >= n)
                {
                    _runtime.RequestQuit();
                    break;
                }

                TapButton(frame, input, over, "Mid/Reset");
                break;
        }
    }

    private void TapButton(int frame, InputState input, MirnBasic.UI.UIBase? screen, string path)
    {
        var button = screen?.Transform.Find(path)?.SceneObject.GetComponent<RectTransform>();
        if (button is null)
        {
            return;
        }

        var c = button.Transform.TransformPoint(new Vector3(button.Rect.Center, 0f));
        var at = new Vector2(c.X, c.Y);
        input.FingerDown(Finger, at);
        input.FingerUp(Finger, at);
        _waitUntil = frame + 20;
    }

    private void Steer(InputState input, GameMain main)
    {
        var player = main.GameLogic?.TaskMgr?.player;
        if (player is null || !player.IsAlive || !player.isStart)
        {
            return;
        }

        var me = player.Transform.Position;
        var nearest = float.MaxValue;
        _robots.Clear();
        foreach (var robot in SceneObject.FindObjectsOfType<RobotCtrl>())
        {
            var at = Flat(robot.Transform.Position);
            _robots.Add(at);
            nearest = MathF.Min(nearest, Vector3.Distance(at, Flat(me)));
        }

        // Keep running until well clear, so the bot does not dither at the edge of danger.
        _fleeing = _fleeing ? nearest < SafeDistance : nearest < DangerDistance;
        if (!_fleeing)
        {
            Release(input);
            return;
        }

        var best = Vector2.Zero;
        var bestScore = float.MinValue;
        for (var i = 0; i < 16; i++)
        {
            var a = i * MathF.PI / 8f;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var score = Score(me, dir, _robots);
            if (score > bestScore)
            {
                bestScore = score;
                best = new Vector2(dir.X, dir.Z);
            }
        }

        // Keep a heading for a while unless another is clearly better: flipping every frame goes nowhere.
        var current = Score(me, new Vector3(_heading.X, 0f, _heading.Y), _robots);
        if (_heading == Vector2.Zero || --_keepFrames <= 0 || bestScore > current + 1.5f || current < -100f)
        {
            _heading = best;
            _keepFrames = 20;
        }

        best = _heading;
        if (!_held)
        {
            input.FingerDown(Finger, StickAnchor);
            _held = true;
            _heldFrames = 0;
            return;
        }

        // The stick anchors where the finger rests a couple of frames after touching down.
        if (++_heldFrames < 4)
        {
            return;
        }

        // A finger that moves a pixel either way keeps the stick reporting every frame.
        _jiggle ^= 1;
        input.FingerMove(Finger, StickAnchor + (best * (StickPixels - _jiggle)));
    }

    private static float Score(Vector3 from, Vector3 dir, List<Vector3> robots)
    {
        var score = 0f;
        // Solid ground a few steps ahead, and further on; a hole or the edge rules a heading out.
        for (var step = 1; step <= 3; step++)
        {
            var probe = from + (dir * (step * 1.2f)) + new Vector3(0f, 1f, 0f);
            if (!Physics.Raycast(probe, -Vector3.UnitY, 3f, 1 << LayerMask.Ground))
            {
                return -1000f + step;
            }

            // Obstacles in the way slow the escape.
            if (step == 1 && Physics.Raycast(from + new Vector3(0f, 0.6f, 0f), dir, 1.2f, 1))
            {
                score -= 3f;
            }
        }

        // The closest robot to where this heading leads matters most; the others still push.
        var ahead = Flat(from + (dir * 2f));
        var closest = float.MaxValue;
        foreach (var r in robots)
        {
            var d = Vector3.Distance(ahead, r);
            closest = MathF.Min(closest, d);
            score -= 4f / MathF.Max(d, 0.5f);
        }

        score += closest;
        // Prefer the middle of the ground, where there is room to turn.
        score -= ahead.Length() * 0.35f;
        return score;
    }

    private void Release(InputState input)
    {
        if (_held)
        {
            input.FingerUp(Finger, StickAnchor);
            _held = false;
        }

        _heading = Vector2.Zero;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
