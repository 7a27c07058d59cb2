/*
 * Builds a two-state machine in Start whose transitions read one shared boolean from
 * ParameterManager, and flips that boolean from the space key in Update. The key handling never
 * touches the machine: a switch follows only when the machine evaluates its transitions.
 */
using Tavo.Engine;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Input;

namespace MirnBasic.FSM;

/// <summary>
/// Sample of the graph machine: two states toggled by the space key (held: paused; released: started).
/// </summary>
public class FSMDemo : Behaviour
{
    public const string ParamName = "游戏状态控制参数";

    public StateMachine? machine;

    protected override void Start()
    {
        var paused = new State("暂停状态");
        paused.OnStateEnter += _ => EngineLog.Log("进入游戏暂停状态");
        paused.OnStateUpdate += () => EngineLog.Log("在游戏暂停状态中更新");
        paused.OnStateExit += _ => EngineLog.Log("离开游戏暂停状态");

        var started = new State("启动状态");
        started.OnStateEnter += _ => EngineLog.Log("进入游戏开始状态");
        started.OnStateUpdate += () => EngineLog.Log("在游戏开始状态中更新");
        started.OnStateExit += _ => EngineLog.Log("离开游戏开始状态");

        var parameters = ParameterManager.Instance;
        // Starts true, matching a released key, so the machine belongs in the started state until
        // space is pressed.
        parameters.AddBool(ParamName, true);
        // The two conditions test opposite values of the flag, so they cannot both hold and the
        // states do not alternate while the key is left alone.
        paused.AddTransition(new Transition(paused, started, () => parameters.GetBool(ParamName) is true));
        started.AddTransition(new Transition(started, paused, () => parameters.GetBool(ParamName) is false));

        machine = new StateMachine("状态机");
        machine.AddState(started);
        machine.AddState(paused);
        machine.MachineStart();
    }

    protected override void Update()
    {
        if (GameInput.GetKeyDown(KeyCode.Space))
        {
            ParameterManager.Instance.SetBool(ParamName, false);
        }

        if (GameInput.GetKeyUp(KeyCode.Space))
        {
            ParameterManager.Instance.SetBool(ParamName, true);
        }
    }
}
