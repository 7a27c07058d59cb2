using System.Collections;
using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Tweening;
using Tavo.Engine.UI;
using Tavo.Engine.UI.EventSystems;

/// <summary>
/// A paged horizontal carousel: one item per data record in a scroll view; after a drag it coasts,
/// then snaps to the nearest page and marks that item as selected. It needs an item template with a
/// rectangle and a scroll view whose content has a horizontal layout; without them it logs an error and
/// builds nothing.
/// </summary>
#pragma warning disable CA1050 // Global namespace: screens derive from the list widgets unqualified
public class ScrollViewControllr<Data> : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Horizontal speed of the scroll view below which a released drag snaps.</summary>
    public float m_MaxVelocity = 1f;

    /// <summary>The scroll view whose content holds the items.</summary>
    public ScrollRect? m_ScrollRect;

    /// <summary>Distance from one page to the next (set by <see cref="SetPageWidth"/>).</summary>
    public float m_pageWidth;

    /// <summary>Duration of a snap, in seconds.</summary>
    public float m_durtingTime = 1f;

    private float m_orginX;

    /// <summary>One item; carries a <see cref="ScrollViewItem{T}"/>. Usually an inactive child kept as a template.</summary>
    public SceneObject? m_itemRendererPrefab;

    private readonly List<ScrollViewItem<Data>> scrollViewItems = new();
    private Tween doAnimationTween;

    /// <summary>The content offset of page 0.</summary>
    public float OrginX => m_orginX;

    /// <summary>The items, in data order.</summary>
    public IReadOnlyList<ScrollViewItem<Data>> Items => scrollViewItems;

    /// <summary>Page size and margins from the item template and the list's root rectangle.</summary>
    public void SetPageWidth()
    {
        var itemRect = m_itemRendererPrefab ? m_itemRendererPrefab!.GetComponent<RectTransform>() : null;
        var content = m_ScrollRect ? m_ScrollRect!.Content : null;
        var layout = content ? content!.SceneObject.GetComponent<HorizontalLayoutGroup>() : null;
        if (itemRect is null || layout is null)
        {
            EngineLog.LogError($"ScrollViewControllr '{SceneObject.Name}': needs an item template with a RectTransform and a scroll view content with a HorizontalLayoutGroup.");
            return;
        }

        var w = itemRect.SizeDelta.X;
        var root = Transform.Root;
        EngineLog.Log(root.SceneObject.Name);
        var rootWidth = root.SceneObject.GetComponent<RectTransform>()?.SizeDelta.X ?? w;
        var pad = (int)((rootWidth - w) * 0.5f);
        layout.Padding.Left = pad;
        layout.Padding.Right = pad;
        m_pageWidth = w + layout.Spacing;
        m_orginX = layout.Spacing + pad;
    }

    /// <summary>Builds one item per record, destroying the items made before; a null list leaves none.</summary>
    public void SetScrollViewItems(List<Data> scrollViewDataList)
    {
        SetPageWidth();
        // The old items go: left in the content they would be laid out with the new ones.
        foreach (var old in scrollViewItems)
        {
            if (old)
            {
                old.SceneObject.SetActive(false);
                Destroy(old.SceneObject);
            }
        }

        scrollViewItems.Clear();
        var content = m_ScrollRect ? m_ScrollRect!.Content : null;
        if (m_itemRendererPrefab is null || content is null || scrollViewDataList is null)
        {
            return;
        }

        for (var k = 0; k < scrollViewDataList.Count; k++)
        {
            var made = Instantiate(m_itemRendererPrefab);
            var item = made?.GetComponent<ScrollViewItem<Data>>();
            if (made is null || item is null)
            {
                EngineLog.LogError($"ScrollViewControllr '{SceneObject.Name}': the item template has no ScrollViewItem<{typeof(Data).Name}>.");
                if (made is not null)
                {
                    Destroy(made);
                }

                return;
            }

            made.SetActive(true);
            made.Transform.SetParent(content.Transform, false);
            made.Transform.LocalScale = Vector3.One;
            made.Transform.LocalPosition = Vector3.Zero;
            item.index = k;
            item.UpdataThisRenderItem(scrollViewDataList[k]);
            scrollViewItems.Add(item);
        }

        EngineLog.Log(GetType().Name + "初始化***" + scrollViewItems.Count);
    }

    /// <summary>Snaps to page <paramref name="index"/> and marks it selected at once.</summary>
    public void ScrollToItem(int index)
    {
        doAnimationTween.Kill();
        StartSnap(index, select: false);
        if (index >= 0 && index < scrollViewItems.Count)
        {
            scrollViewItems[index].SelectedThisItem();
            scrollViewItems[index].isSelected = true;
        }
    }

    /// <summary>The page that a content offset shows, within the list.</summary>
    public int PageOf(float x)
    {
        if (scrollViewItems.Count == 0 || m_pageWidth <= 0f)
        {
            return 0;
        }

        // The inverse of the snap target -(m_orginX + m_pageWidth * p).
        var p = (int)MathF.Round((x - m_orginX) / m_pageWidth, MidpointRounding.ToEven);
        return Math.Clamp(p, 0, scrollViewItems.Count - 1);
    }

    /// <summary>Called by the UI event system; stops a running snap and the coasting.</summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
        doAnimationTween.Kill();
        StopAllRoutines();
    }

    /// <summary>Called by the UI event system; tells every item the page now in the middle.</summary>
    public void OnDrag(PointerEventData eventData) => UpdatePage();

    /// <summary>Called by the UI event system; coasts, updating the page, until the speed falls to <see cref="m_MaxVelocity"/>, then snaps and selects.</summary>
    public void OnEndDrag(PointerEventData eventData) => StartRoutine(Coast());

    private IEnumerator Coast()
    {
        while (m_ScrollRect && MathF.Abs(m_ScrollRect!.Velocity.X) > m_MaxVelocity)
        {
            UpdatePage();
            yield return null;
        }

        if (!m_ScrollRect)
        {
            yield break;
        }

        m_ScrollRect!.Velocity = Vector2.Zero;
        StartSnap(PageOf(MathF.Abs(ContentX())), select: true);
    }

    private void UpdatePage()
    {
        var p = PageOf(MathF.Abs(ContentX()));
        for (var i = 0; i < scrollViewItems.Count; i++)
        {
            scrollViewItems[i].UpdataItemIndex(p);
        }
    }

    private float ContentX() => m_ScrollRect && m_ScrollRect!.Content is { } c ? c.AnchoredPosition.X : 0f;

    private void StartSnap(int p, bool select)
    {
        var content = m_ScrollRect ? m_ScrollRect!.Content : null;
        if (content is null)
        {
            return;
        }

        doAnimationTween = content.TweenAnchoredX(-(m_orginX + (m_pageWidth * p)), m_durtingTime);
        if (select)
        {
            doAnimationTween.OnComplete(() => Select(p));
        }
    }

    private void Select(int p)
    {
        for (var i = 0; i < scrollViewItems.Count; i++)
        {
            var item = scrollViewItems[i];
            if (i == p)
            {
                item.isSelected = true;
                item.SelectedThisItem();
            }
            else if (item.isSelected)
            {
                item.UnSelectedThisItem();
                item.isSelected = false;
            }
        }
    }
}
