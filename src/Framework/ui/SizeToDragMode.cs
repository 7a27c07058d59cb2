using Tavo.Engine.UI;

namespace MirnBasic.UI;

/// <summary>Lets a scroll view scroll only along the axes on which this content is larger than the view.</summary>
public class SizeToDragMode : UIBehaviour
{
    public ScrollRect? scrollRect;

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
