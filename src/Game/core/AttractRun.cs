using MirnBasic.Common;
using GameStatus = SBGameStatus.GameStatus;

/// <summary>
/// The hall playing its level by itself behind the title: a pilot steers the figure through the play
/// screen; a level that ends is built again and replayed after a short look; <see cref="Stop"/> (a touch)
/// returns to the hall at once. Nothing of it is kept: no over screen, no gold, no level advance and no
/// analytics event, so the player's progress and stored values stay as they were.
/// </summary>
internal sealed class AttractRun
{
    /// <summary>Seconds a finished attract level stays on screen before it plays again.</summary>
    public const float ReplaySeconds = 2f;

    private readonly GameMain _main;
    private readonly Action _replay;
    private IAttractPilot? _pilot;
    private bool _replayDue;

    public AttractRun(GameMain main)
    {
        _main = main;
        _replay = Replay;
    }

    public bool Running => _pilot is not null;

    /// <summary>The pilot steering now, or null.</summary>
    public IAttractPilot? Pilot => _pilot;

    /// <summary>Starts from the hall with a pilot from <paramref name="createPilot"/>; false when it cannot.</summary>
    public bool Start(Func<IAttractPilot>? createPilot)
    {
        if (Running || createPilot is null || _main.GameStatus != GameStatus.Hall || _main.GameLogic?.TaskMgr is null)
        {
            return false;
        }

        _pilot = createPilot();
        // The level built for the hall is the one played.
        _main.SwitchToGameStatus(GameStatus.Loading, true);
        return true;
    }

    /// <summary>The level ended (won, caught or fallen): show it a moment, then play it again (once, however often it ends).</summary>
    public void LevelEnded()
    {
        if (_replayDue)
        {
            return;
        }

        _replayDue = true;
        CompBehavierEx.Wait(_main, ReplaySeconds, _replay);
    }

    /// <summary>Back to the hall with a fresh level; nothing the run did is kept.</summary>
    public void Stop()
    {
        if (!Running)
        {
            return;
        }

        _pilot = null;
        _replayDue = false;
        CloseLevel();
        _main.SwitchToGameStatus(GameStatus.Hall, false);
    }

    private void Replay()
    {
        // A touch may have ended the run while the finished level was showing.
        if (!_replayDue || !Running || _main.GameStatus != GameStatus.Play)
        {
            return;
        }

        _replayDue = false;
        CloseLevel();
        _main.SwitchToGameStatus(GameStatus.Loading, false);
    }

    private void CloseLevel()
    {
        if (_main.UIMgr?.GetUIByPath(GameMain.UIPlayPath) is { } play)
        {
            play.Close();
        }

        _main.GameLogic?.OnExit();
    }
}
