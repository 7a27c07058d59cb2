using Tavo.Engine;
using Tavo.Engine.UI;

namespace MirnBasic.UI;

/// <summary>
/// The base of every screen: its layer, depth, close type and close hook, and the GUID and template
/// path the manager gives it. A template opened without one gets a plain <see cref="UIBase"/>: on
/// <see cref="UIType.WindowUI"/>, destroyed on close.
/// </summary>
public class UIBase : Behaviour
{
    /// <summary>Called by the default <see cref="OnClose"/>; null by default. Screens that override the hook skip it.</summary>
    public Action? OnCloseCall;

    /// <summary>Given by the manager at every registration (a reused screen gets a new one); 0 until then.</summary>
    public long GUID;

    /// <summary>The template path the screen was made from, set by the manager; kept while hidden. Empty until opened.</summary>
    public string UIPath = string.Empty;

    private UIMgr? mgr;

    /// <summary>The layer the screen hangs under; <see cref="UIType.WindowUI"/> unless overridden.</summary>
    public virtual UIType UIType => UIType.WindowUI;

    /// <summary>The wanted sorting order; the layer's value unless overridden.</summary>
    public virtual int UIDepth => (int)UIType;

    /// <summary>0 = destroy on close (default), 1 = hide and keep for reuse, any other value = only unregister, the object left as it is.</summary>
    public virtual int CloseType => 0;

    /// <summary>The close hook, called by <see cref="UIMgr.Close"/> before it destroys or hides the screen; by default calls <see cref="OnCloseCall"/>.</summary>
    public virtual void OnClose()
    {
        OnCloseCall?.Invoke();
    }

    /// <summary>Stores the manager that registered the screen; <see cref="UIMgr"/> calls this at every registration.</summary>
    public void Init(UIMgr mgr)
    {
        this.mgr = mgr;
    }

    /// <summary>Asks the manager that registered it to close it (not forced); a screen never opened through a manager logs a warning and stays.</summary>
    public void Close()
    {
        if (mgr is null)
        {
            Tavo.Engine.Diagnostics.EngineLog.LogWarning($"Screen '{Name}' was never opened through a UI manager; close ignored.");
            return;
        }

        mgr.Close(GUID, false);
    }

    /// <summary>
    /// Draws the screen at its own depth: a canvas overriding the sorting with <see cref="UIDepth"/>, and a
    /// ray caster so it keeps its pointer events. Nothing happens when the depth is the layer's value. The
    /// manager never calls it; a screen calls it itself.
    /// </summary>
    public void SetChangeDepth()
    {
        if (UIDepth == (int)UIType)
        {
            return;
        }

        var canvas = SceneObject.GetComponent<Canvas>() ?? SceneObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = UIDepth;
        SceneObject.AddComponent<GraphicRaycaster>();
    }
}
