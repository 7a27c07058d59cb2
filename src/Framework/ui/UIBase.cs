using Tavo.Engine;
using Tavo.Engine.UI;

namespace MirnBasic.UI;

/// <summary>
/// The base of every screen: its layer, depth, close type and close hook, and the GUID and template
/// path the manager gives it.
/// </summary>
public class UIBase : Behaviour
{
    /// <summary>Called by the default close hook.</summary>
    public Action? OnCloseCall;

    /// <summary>Given by the manager at every registration; 0 until then.</summary>
    public long GUID;

    /// <summary>The template path the screen was made from; kept while hidden.</summary>
    public string UIPath = string.Empty;

    private UIMgr? mgr;

    /// <summary>The layer the screen hangs under.</summary>
    public virtual UIType UIType => UIType.WindowUI;

    /// <summary>The wanted sorting order; the layer's value unless overridden.</summary>
    public virtual int UIDepth => (int)UIType;

    /// <summary>0 = destroy on close, 1 = hide and keep for reuse, other = only unregister.</summary>
    public virtual int CloseType => 0;

    /// <summary>The close hook: by default calls <see cref="OnCloseCall"/>.</summary>
    public virtual void OnClose()
    {
        OnCloseCall?.Invoke();
    }

    public void Init(UIMgr mgr)
    {
        this.mgr = mgr;
    }

    /// <summary>Asks the manager that registered it to close it.</summary>
    public void Close()
    {
        if (mgr is null)
        {
            Tavo.Engine.Diagnostics.EngineLog.LogWarning($"Screen '{Name}' was never opened through a UI manager; close ignored.");
            return;
        }

        mgr.Close(GUID, false);
    }

    /// <summary>Draws the screen at its own depth: a canvas overriding the sorting with <see cref="UIDepth"/>, and a ray caster.</summary>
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
