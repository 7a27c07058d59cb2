namespace Tavo.Engine.UI;

/// <summary>Base of UI behaviours: told when the rectangle of their object changes size.</summary>
public abstract class UIBehaviour : Behaviour
{
    /// <summary>The object's rectangle, when it has one.</summary>
    public RectTransform? RectTransform => IsAttached ? SceneObject.GetComponent<RectTransform>() : null;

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
