using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Assets;
using Tavo.Engine.Cameras;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;
using Tavo.Engine.UI;

namespace MirnBasic.UI;

/// <summary>
/// Opens screens by template path under the layer each declares, gives them GUIDs, and closes them
/// (destroying, or hiding them for reuse). A plain object driven only by calls, on the main thread; the
/// game makes one at start-up. A scene without a "Canvas" object leaves it unusable: every open then
/// yields null.
/// </summary>
public class UIMgr
{
    /// <summary>The scene's main camera when the manager was made; null without a root UI object.</summary>
    public Camera? UICamera;

    /// <summary>The rectangle of the root UI object "Canvas"; null when the scene has none.</summary>
    public RectTransform? CanvasTrans;

    /// <summary>The canvas of the root UI object; null when the scene has none.</summary>
    public Canvas? Canvas;

    private readonly Dictionary<UIType, Transform> m_UIParentCache;
    private readonly Dictionary<long, UIBase> m_UIOpening;
    private readonly Dictionary<string, List<UIBase>> m_UIClose;
    private long m_nextGUID;
    private readonly AssetLoader assets;
    private readonly Dictionary<string, Action<SceneObject?>?> __loadActionDic;
    private readonly Dictionary<string, bool> __loadStateDic;
    private readonly List<long> _destroyed = new();

    /// <summary>
    /// Binds the root UI object "Canvas", matches the scaler to the height on screens wider than 16:9, and
    /// makes the nine layers under its child "Main". Without "Canvas" it logs "UIRoot not found" (channel
    /// <see cref="LogHelper.Alder"/>) and an engine error, and stays unusable.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="assets"/> is null.</exception>
    public UIMgr(AssetLoader assets)
    {
        m_UIParentCache = new Dictionary<UIType, Transform>();
        m_UIOpening = new Dictionary<long, UIBase>();
        m_UIClose = new Dictionary<string, List<UIBase>>(StringComparer.Ordinal);
        __loadActionDic = new Dictionary<string, Action<SceneObject?>?>(StringComparer.Ordinal);
        __loadStateDic = new Dictionary<string, bool>(StringComparer.Ordinal);
        this.assets = assets ?? throw new ArgumentNullException(nameof(assets));

        var root = SceneObject.Find("Canvas");
        if (root is null)
        {
            XDebug.LogError("UIRoot not found", LogHelper.Alder);
            // The framework channel is silent in this game; a missing root is fatal, so say it plainly too.
            EngineLog.LogError("UIMgr: the scene has no object named \"Canvas\" (UIRoot not found); no screen can be opened.");
            return;
        }

        CanvasTrans = root.GetComponent<RectTransform>();
        Canvas = root.GetComponent<Canvas>();
        UICamera = Camera.Main;
        if ((float)Screen.Width / Screen.Height > 1.7777778f)
        {
            var scaler = root.GetComponent<CanvasScaler>();
            if (scaler != null)
            {
                scaler.MatchWidthOrHeight = 1f;
            }
        }

        InitUIType();
    }

    /// <summary>Whether the scene had the root UI object the manager needs.</summary>
    public bool IsUsable => CanvasTrans != null && m_UIParentCache.Count > 0;

    private void InitUIType()
    {
        var main = CanvasTrans!.Transform.Find("Main");
        if (main is null)
        {
            EngineLog.LogError("UIMgr: \"Canvas\" has no child named \"Main\"; no screen can be opened.");
            return;
        }

        var i = 0;
        foreach (var type in Enum.GetValues<UIType>())
        {
            var layer = new SceneObject(type.ToString());
            var rt = layer.AddComponent<RectTransform>();
            layer.Layer = 5;
            layer.Transform.SetParent(main, false);
            m_UIParentCache[type] = layer.Transform;
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = Vector2.Zero;
            layer.Transform.LocalScale = Vector3.One;
            rt.AnchoredPosition3D = new Vector3(0f, 0f, 200f - (100f * i));
            if ((int)type > 1)
            {
                var canvas = layer.AddComponent<Canvas>();
                canvas.OverrideSorting = true;
                canvas.SortingOrder = type == UIType.SceneUI ? 0 : (int)type;
                layer.AddComponent<GraphicRaycaster>();
            }

            i++;
        }
    }

    /// <summary>The layer object of <paramref name="type"/>; null for a value that is not one of the nine layers.</summary>
    public Transform? GetUIParent(UIType type) => m_UIParentCache.TryGetValue(type, out var t) ? t : null;

    /// <summary>The next screen GUID: 1 first, then counting up; the one after 2^63 - 2 is 0.</summary>
    public long GetNextGUID()
    {
        var next = m_nextGUID + 1;
        if (next == long.MaxValue)
        {
            next = 0;
        }

        m_nextGUID = next;
        return next;
    }

    /// <summary>
    /// Opens the screen of template <paramref name="uiPath"/> at once. With <paramref name="onlyOne"/> an open
    /// screen of that path is reactivated and returned (same GUID); else a hidden one is reused (new GUID),
    /// else the template is loaded and instantiated. Null when the manager is unusable, the path is empty,
    /// the template does not load, or the screen declares an unknown layer (logged, object destroyed).
    /// </summary>
    public SceneObject? CreateUIByPath(string uiPath, bool onlyOne = true)
    {
        if (!IsUsable || string.IsNullOrEmpty(uiPath))
        {
            return null;
        }

        if (__JudgeCacheAndShow(uiPath, onlyOne, out var found))
        {
            return found!.SceneObject;
        }

        var handle = assets.Load<Template>(uiPath);
        var template = handle.Asset;
        if (template is null)
        {
            handle.Release();
            return null;
        }

        return Open(uiPath, template, handle);
    }

    /// <summary>As <see cref="CreateUIByPath(string, bool)"/>; the screen's <see cref="UIBase"/> when it is a <typeparamref name="T"/>, else null.</summary>
    public T? CreateUIByPath<T>(string uiPath, bool onlyOne = true) where T : UIBase
    {
        var obj = CreateUIByPath(uiPath, onlyOne);
        return obj?.GetComponent<UIBase>() as T;
    }

    /// <summary>
    /// Opens a screen, loading its template asynchronously when no open or hidden one can serve. A reused
    /// screen reaches <paramref name="act"/> before this returns; otherwise every request made while the
    /// path's load is in flight shares that one load and gets the same instance, in request order, when it
    /// completes on the main thread. <paramref name="act"/> gets null when the manager is unusable, the path
    /// is empty or the load fails (logged as a warning); a throwing callback is logged.
    /// </summary>
    public void CreateUIByPathAsync(string uiPath, Action<SceneObject?>? act, bool onlyOne = true) =>
        CreateUIByPathAsyncEx(uiPath, act, onlyOne);

    /// <summary>
    /// As <see cref="CreateUIByPathAsync(string, Action{SceneObject}, bool)"/>; <paramref name="act"/> gets the
    /// screen's <see cref="UIBase"/> when it is a <typeparamref name="T"/>, else null, and runs at most once.
    /// </summary>
    public void CreateUIByPathAsync<T>(string uiPath, Action<T?>? act = null, bool onlyOne = true) where T : UIBase
    {
        Action<SceneObject?>? wrapped = null;
        if (act != null)
        {
            wrapped = obj =>
            {
                var once = act;
                act = null;
                once?.Invoke(obj?.GetComponent<UIBase>() as T);
            };
        }

        CreateUIByPathAsyncEx(uiPath, wrapped, onlyOne);
    }

    private void CreateUIByPathAsyncEx(string uiPath, Action<SceneObject?>? act, bool onlyOne)
    {
        if (!IsUsable || string.IsNullOrEmpty(uiPath))
        {
            act?.Invoke(null);
            return;
        }

        if (__JudgeCacheAndShow(uiPath, onlyOne, out var found))
        {
            act?.Invoke(found!.SceneObject);
            return;
        }

        __AddloadAction(uiPath, act);
        if (__loadStateDic.ContainsKey(uiPath))
        {
            return;
        }

        __loadStateDic[uiPath] = true;
        var handle = assets.LoadAsync<Template>(uiPath);
        handle.Completed += h => OnAsyncLoaded(uiPath, (AssetHandle<Template>)h);
    }

    private void OnAsyncLoaded(string uiPath, AssetHandle<Template> handle)
    {
        SceneObject? instance = null;
        var template = handle.Asset;
        if (template is null)
        {
            // Clear the in-flight mark so a later request loads again, and answer the waiting callers.
            EngineLog.LogWarning($"UIMgr: screen template '{uiPath}' could not be loaded{(handle.Error is null ? "" : ": " + handle.Error)}");
            handle.Release();
        }
        else
        {
            instance = Open(uiPath, template, handle);
        }

        __loadStateDic.Remove(uiPath);
        if (__loadActionDic.Remove(uiPath, out var actions) && actions != null)
        {
            try
            {
                actions(instance);
            }
            catch (Exception ex)
            {
                EngineLog.LogException(ex);
            }
        }
    }

    private void __AddloadAction(string uiPath, Action<SceneObject?>? act)
    {
        if (act == null)
        {
            return;
        }

        __loadActionDic[uiPath] = __loadActionDic.TryGetValue(uiPath, out var existing) && existing != null ? existing + act : act;
    }

    private SceneObject? Open(string uiPath, Template template, AssetHandle handle)
    {
        var instance = template.Instantiate();
        if (instance is null)
        {
            handle.Release();
            return null;
        }

        var ui = HandleUI(instance, handle);
        if (ui is null)
        {
            return null;
        }

        ui.UIPath = uiPath;
        return instance;
    }

    private bool __JudgeCacheAndShow(string uiPath, bool onlyOne, out UIBase? ui)
    {
        ui = null;
        if (onlyOne)
        {
            var open = GetUIByPath(uiPath);
            if (open != null)
            {
                open.SceneObject.SetActive(true);
                ui = open;
                return true;
            }
        }

        if (m_UIClose.TryGetValue(uiPath, out var hidden))
        {
            // Take the most recently hidden screen that still exists; drop any destroyed meanwhile.
            while (hidden.Count > 0)
            {
                var last = hidden[^1];
                hidden.RemoveAt(hidden.Count - 1);
                if (last is not null && last.IsAlive && last.SceneObject.IsAlive)
                {
                    if (HandleUI(last.SceneObject, null) is null)
                    {
                        return false;
                    }

                    last.SceneObject.SetActive(true);
                    ui = last;
                    return true;
                }
            }
        }

        return false;
    }

    private UIBase? HandleUI(SceneObject obj, AssetHandle? handle)
    {
        if (handle != null)
        {
            assets.TieToInstance(handle, obj);
        }

        var ui = obj.GetComponent<UIBase>() ?? obj.AddComponent<UIBase>();
        var parent = GetUIParent(ui.UIType);
        if (parent is null)
        {
            EngineLog.LogError($"UIMgr: screen '{obj.Name}' declares layer {(int)ui.UIType}, which is not one of the nine UI layers; it is not opened.");
            EngineObject.Destroy(obj);
            return null;
        }

        var rect = obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
        SetUIParent(rect, parent, true);
        ForgetDestroyed();
        ui.GUID = GetNextGUID();
        m_UIOpening[ui.GUID] = ui;
        ui.Init(this);
        return ui;
    }

    // Screens destroyed with their level never pass through Close: drop them, or each one keeps its whole tree alive.
    private void ForgetDestroyed()
    {
        foreach (var (guid, open) in m_UIOpening)
        {
            if (open is null || !open.IsAlive || !open.SceneObject.IsAlive)
            {
                _destroyed.Add(guid);
            }
        }

        foreach (var guid in _destroyed)
        {
            m_UIOpening.Remove(guid);
        }

        _destroyed.Clear();
    }

    /// <summary>The first open, live screen whose <see cref="UIBase.UIPath"/> is exactly <paramref name="uiPath"/> (case-sensitive); else null.</summary>
    public UIBase? GetUIByPath(string uiPath)
    {
        foreach (var ui in m_UIOpening.Values)
        {
            if (ui != null && ui.SceneObject.IsAlive && string.Equals(ui.UIPath, uiPath, StringComparison.Ordinal))
            {
                return ui;
            }
        }

        return null;
    }

    /// <summary>
    /// Closes the open screen <paramref name="uiGUID"/>: runs its <see cref="UIBase.OnClose"/> (a throw is
    /// logged), then destroys it (close type 0, or <paramref name="force"/>), hides it for reuse (close type
    /// 1) or leaves its object alone (other types). An unknown GUID, or a screen destroyed elsewhere, only
    /// loses its table entry.
    /// </summary>
    public void Close(long uiGUID, bool force = false)
    {
        if (m_UIOpening.TryGetValue(uiGUID, out var ui) && ui != null && ui.SceneObject.IsAlive)
        {
            try
            {
                ui.OnClose();
            }
            catch (Exception ex)
            {
                EngineLog.LogException(ex);
            }

            if (ui.CloseType == 0 || force)
            {
                EngineObject.Destroy(ui.SceneObject);
            }
            else if (ui.CloseType == 1)
            {
                ui.SceneObject.SetActive(false);
                if (!m_UIClose.TryGetValue(ui.UIPath, out var list))
                {
                    list = new List<UIBase>();
                    m_UIClose[ui.UIPath] = list;
                }

                list.Add(ui);
            }
        }

        m_UIOpening.Remove(uiGUID);
    }

    /// <summary>Closes every open screen with the same <paramref name="force"/>; hidden screens stay hidden.</summary>
    public void CloseAll(bool force = false)
    {
        var guids = m_UIOpening.Keys.ToArray();
        foreach (var guid in guids)
        {
            Close(guid, force);
        }
    }

    /// <summary>
    /// Hangs <paramref name="uiRect"/> under <paramref name="parent"/> at scale 1 and anchored position 0; with
    /// <paramref name="matchParent"/> its offsets are zeroed so it fills its anchors. Null arguments do nothing.
    /// </summary>
    public void SetUIParent(RectTransform uiRect, Transform parent, bool matchParent = true)
    {
        if (uiRect == null || parent == null)
        {
            return;
        }

        uiRect.Transform.SetParent(parent, false);
        uiRect.Transform.LocalScale = Vector3.One;
        if (matchParent)
        {
            uiRect.OffsetMin = Vector2.Zero;
            uiRect.OffsetMax = Vector2.Zero;
        }

        uiRect.AnchoredPosition3D = Vector3.Zero;
    }
}
