namespace Tavo.Engine.Diagnostics;

/// <summary>Severity of an engine log message. The numbers are stable: log files and handlers store them.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
