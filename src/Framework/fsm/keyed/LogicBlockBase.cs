namespace MirnBasic.Common;

/// <summary>A named block of game logic, optionally owning an asset cache that it updates while current.</summary>
public class LogicBlockBase : StateBase<string>
{
    /// <summary>The block's asset cache, made and filled by the concrete block; null when it has none.</summary>
    protected CacheCenter? cc;

    /// <summary>True while the cache is being cleared after the block ended; <see cref="LogicBlockMgr"/> keeps updating the block meanwhile.</summary>
    public bool clearing;

    /// <summary>A block reached by <see cref="LogicBlockMgr.Goto"/> under <paramref name="name"/>.</summary>
    public LogicBlockBase(string name)
        : base(name)
    {
    }

    /// <summary>Whether the block has a cache that has been started and not cleared.</summary>
    public bool HaveCache => cc != null && cc.HaveData;

    /// <summary>Updates the cache, when there is one, after the base update.</summary>
    public override void OnUpdate()
    {
        base.OnUpdate();
        cc?.OnUpdate();
    }

    /// <summary>Clears the cache, when there is one, with <see cref="clearing"/> set until the clearing completes.</summary>
    public override void OnEnd()
    {
        base.OnEnd();
        if (cc != null)
        {
            clearing = true;
            cc.Clear(() => clearing = false);
        }
    }

    /// <summary>The finished cache item under <paramref name="key"/> when it is a <typeparamref name="T"/>; null without a cache, for a missing key or another kind.</summary>
    public T? GetRes<T>(string key) where T : CacheBase => cc?.Get(key) as T;
}
