using Tavo.Engine.Hosting;

/// <summary>Drains the log writers at the end of every frame and releases them when the engine stops.</summary>
internal sealed class LogWriteOutPump : EngineSystem
{
    private readonly List<LogWriteOut> _writers = new();

    public void Add(LogWriteOut writer) => _writers.Add(writer);

    public void Remove(LogWriteOut writer) => _writers.Remove(writer);

    public override void EndOfFrame()
    {
        for (var i = 0; i < _writers.Count; i++)
        {
            _writers[i].WriteOut();
        }
    }

    public override void Shutdown()
    {
        foreach (var w in _writers.ToArray())
        {
            w.Release();
        }

        _writers.Clear();
    }
}
