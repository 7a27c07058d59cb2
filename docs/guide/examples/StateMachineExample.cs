/*
 * Drives a two-state door through valid, repeated and unknown transitions, recording each enter
 * and leave.
 */
using MirnBasic.Common;

namespace Tavo.Guide.Examples;

/// <summary>A door that opens and closes; an unknown state changes nothing.</summary>
public static class StateMachineExample
{
    private sealed class DoorState : StateBase<string>
    {
        /// <summary>
        /// Shared by both states and Run, so the lines stand in the order the machine calls the
        /// hooks.
        /// </summary>
        private readonly List<string> _log;

        public DoorState(string id, List<string> log)
            : base(id) => _log = log;

        public override void OnEnter() => _log.Add($"enter {Id}");

        public override void OnEnd() => _log.Add($"leave {Id}");
    }

    public static List<string> Run()
    {
        var log = new List<string>();
        var door = new StateMachine<string>();
        door.AddState(new DoorState("closed", log));
        door.AddState(new DoorState("open", log));

        door.GoState("closed");
        door.GoState("open");
        // Asks for the state the door is already in; the next call names an id that was never
        // added.
        door.GoState("open");
        door.GoState("broken");
        log.Add($"now {door.StateId}");
        return log;
    }
}
