using Tavo.Engine;

/// <summary>The behaviour on the root of every level layout.</summary>
public class TaskMgr : Behaviour
{
}
