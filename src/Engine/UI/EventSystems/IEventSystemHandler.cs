namespace Tavo.Engine.UI.EventSystems;

/// <summary>Marks components that receive pointer events from the <see cref="EventSystem"/>.</summary>
public interface IEventSystemHandler
{
}
