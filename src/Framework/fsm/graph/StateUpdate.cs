using System.Collections;
using Tavo.Engine;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Routines;

namespace MirnBasic.FSM;

/// <summary>
/// The one ticker of every running graph machine: invokes <see cref="updateEvent"/> at the end of each
/// frame, or every <see cref="stateDeltaTime"/> seconds of game time when that is not -1.
/// </summary>
public class StateUpdate : Behaviour
{
    public float stateDeltaTime = -1f;
    public StateEmptyEventHandle? updateEvent;

    private WaitForSeconds? _wait;

    public static StateUpdate? Instance { get; private set; }

    /// <summary>The live ticker, or null with an error naming the machine that needed one.</summary>
    internal static StateUpdate? Ticker(string machine)
    {
        var ticker = Instance;
        if (ticker == null)
        {
            EngineLog.LogError($"State machine '{machine}': no StateUpdate behaviour in the scene, so its states are not updated.");
            return null;
        }

        return ticker;
    }

    protected override void Awake() => Instance = this;

    protected override void Start() => StartRoutine(Tick());

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    private IEnumerator Tick()
    {
        while (true)
        {
            if (stateDeltaTime == -1f)
            {
                yield return WaitForEndOfFrame.Instance;
            }
            else
            {
                // One wait object per interval value: the steady tick allocates nothing.
                if (_wait == null || _wait.Seconds != stateDeltaTime)
                {
                    _wait = new WaitForSeconds(stateDeltaTime);
                }

                yield return _wait;
            }

            // The list as it stands now: handlers attached during this tick run from the next one.
            updateEvent?.Invoke();
        }
    }
}
