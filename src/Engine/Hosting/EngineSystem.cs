namespace Tavo.Engine.Hosting;

/// <summary>
/// An engine subsystem (physics, tweens, UI events, HTTP polling, preferences…) that hooks into fixed
/// points of the frame. Systems run in ascending <see cref="Order"/> within each phase.
/// </summary>
public abstract class EngineSystem
{
    public virtual int Order => 0;

    /// <summary>After input is polled, before any behaviour hook (completions, pointer events).</summary>
    public virtual void FrameStart()
    {
    }

    /// <summary>After the behaviours' FixedUpdate in each physics step.</summary>
    public virtual void FixedStep(float dt)
    {
    }

    /// <summary>After Update and the routines (tweens, animation).</summary>
    public virtual void AfterUpdate()
    {
    }

    /// <summary>After LateUpdate (cameras settle here).</summary>
    public virtual void AfterLateUpdate()
    {
    }

    /// <summary>Drawing, after the debug GUI was recorded.</summary>
    public virtual void Render()
    {
    }

    /// <summary>After end-of-frame routines and deferred destroys (saving, flushing).</summary>
    public virtual void EndOfFrame()
    {
    }

    /// <summary>The engine is stopping.</summary>
    public virtual void Shutdown()
    {
    }
}
