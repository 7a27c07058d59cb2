using Tavo.Engine;
using Tavo.Engine.Input;
using Tavo.Engine.Timing;
using GameStatus = SBGameStatus.GameStatus;

namespace Tavo.Editor;

/// <summary>
/// Rides along a play-test: presses START once the hall stands over the edited level, and brings the
/// editor back on Escape (or F2) or a moment after the level ends, with the outcome for the status line.
/// </summary>
public sealed class PlaytestWatch : Behaviour
{
    /// <summary>Seconds the end of the level shows before the editor comes back.</summary>
    public const float EndPause = 1.5f;

    private bool _started;
    private float _ended = -1f;
    private float _played;

    public EditorSession? Session { get; set; }

    protected override void Update()
    {
        if (Session is null || !Session.Playing)
        {
            Destroy(SceneObject);
            return;
        }

        var main = GameMain.Ins is { IsAlive: true } m ? m : null;
        if (!_started && main is { GameStatus: GameStatus.Hall } && main.UIMgr?.GetUIByPath(GameMain.UIHallPath) is UIHall hall)
        {
            _started = true;
            hall.GameStart();
            return;
        }

        if (main is { GameStatus: GameStatus.Play })
        {
            _played += Time.DeltaTime;
        }

        if (_ended < 0f && _started && main is { GameStatus: GameStatus.OverLoading or GameStatus.Over })
        {
            _ended = 0f;
            Session.PlayResult = main.isWin ? $"won in {_played:0.0} s" : $"lost after {_played:0.0} s";
        }

        if (_ended >= 0f)
        {
            _ended += Time.UnscaledDeltaTime;
        }

        if (GameInput.GetKeyDown(KeyCode.Escape) || GameInput.GetKeyDown(KeyCode.F2) || _ended >= EndPause)
        {
            Session.PlayResult ??= "play-test stopped";
            var session = Session;
            Session = null;
            Destroy(SceneObject);
            session.EndPlayTest();
        }
    }
}
