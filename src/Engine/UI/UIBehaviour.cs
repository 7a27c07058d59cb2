namespace Tavo.Engine.UI;

/// <summary>Base of UI behaviours: told when the rectangle of their object changes size.</summary>
public abstract class UIBehaviour : Behaviour
{
    private RectTransform? _rect;

    /// <summary>The object's rectangle, when it has one.</summary>
    public RectTransform? RectTransform
    {
        get
        {
            if (_rect is not null && !_rect.IsDestroyed)
            {
                return _rect;
            }

            _rect = IsAttached ? SceneObject.GetComponent<RectTransform>() : null;
            return _rect;
        }
    }

    protected virtual void OnRectTransformDimensionsChange()
    {
    }

    internal void CallDimensionsChanged()
    {
        try
        {
            OnRectTransformDimensionsChange();
        }
        catch (Exception ex)
        {
            Diagnostics.EngineLog.LogException(ex);
        }
    }
}
