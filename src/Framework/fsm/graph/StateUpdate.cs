using System.Collections;
using Tavo.Engine;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Routines;

namespace MirnBasic.FSM;

/// <summary>
/// The one ticker of every running graph machine: invokes <see cref="updateEvent"/> at the end of each
/// frame, or every <see cref="stateDeltaTime"/> seconds of game time when that is not -1. Put one in the
/// scene before any machine starts; the last one created is <see cref="Instance"/>.
/// </summary>
public class StateUpdate : Behaviour
{
    /// <summary>Seconds of scaled game time between ticks; -1 ticks at the end of every frame. Read before each wait.</summary>
    public float stateDeltaTime = -1f;

    /// <summary>The tick's handlers: running machines and their current states attach here; a handler attached during a tick runs from the next one.</summary>
    public StateEmptyEventHandle? updateEvent;

    private WaitForSeconds? _wait;

    /// <summary>The last ticker created, or null when there is none (or it was destroyed).</summary>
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

    /// <summary>Becomes <see cref="Instance"/>.</summary>
    protected override void Awake() => Instance = this;

    /// <summary>Starts the ticking routine; the first tick comes after the first wait, and deactivating or destroying the object stops it for good.</summary>
    protected override void Start() => StartRoutine(Tick());

    /// <summary>Stops being <see cref="Instance"/>.</summary>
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
