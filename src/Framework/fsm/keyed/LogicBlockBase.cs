namespace MirnBasic.Common;

/// <summary>A named block of game logic, optionally owning an asset cache that it updates while current.</summary>
public class LogicBlockBase : StateBase<string>
{
    protected CacheCenter? cc;
    public bool clearing;

    public LogicBlockBase(string name)
        : base(name)
    {
    }

    public bool HaveCache => cc != null && cc.HaveData;

    public override void OnUpdate()
    {
        base.OnUpdate();
        cc?.OnUpdate();
    }

    public override void OnEnd()
    {
        base.OnEnd();
        if (cc != null)
        {
            clearing = true;
            cc.Clear(() => clearing = false);
        }
    }

    /// <summary>The finished cache item under <paramref name="key"/> when it is a <typeparamref name="T"/>.</summary>
    public T? GetRes<T>(string key) where T : CacheBase => cc?.Get(key) as T;
}
