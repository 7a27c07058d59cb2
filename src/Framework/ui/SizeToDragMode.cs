using Tavo.Engine.UI;

namespace MirnBasic.UI;

/// <summary>
/// Lets a scroll view scroll only along the axes on which this content is larger than the view. Without a
/// scroll view it logs " scrollRect is null" on <see cref="LogHelper.SYS"/> and changes nothing.
/// </summary>
public class SizeToDragMode : UIBehaviour
{
    /// <summary>The scroll view to steer; when not set in the editor, the first one on an ancestor, found at creation.</summary>
    public ScrollRect? scrollRect;

    /// <summary>Finds the scroll view on an ancestor when none is set, and applies the rule at once; an editor-set one waits for the first size change.</summary>
    protected override void Awake()
    {
        if (scrollRect != null)
        {
            return;
        }

        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<ScrollRect>();
            if (found != null)
            {
                scrollRect = found;
                Apply();
                return;
            }
        }
    }

    /// <summary>Switches each scroll axis on exactly when this rectangle is larger than the view's along it.</summary>
    protected override void OnRectTransformDimensionsChange() => Apply();

    private void Apply()
    {
        if (scrollRect == null)
        {
            XDebug.Log(" scrollRect is null", LogHelper.SYS);
            return;
        }

        var own = RectTransform;
        var view = scrollRect.RectTransform;
        if (own is null || view is null)
        {
            return;
        }

        var size = own.Rect.Size;
        var viewSize = view.Rect.Size;
        scrollRect.Horizontal = size.X > viewSize.X;
        scrollRect.Vertical = size.Y > viewSize.Y;
    }
}
