namespace Tavo.Engine.Desktop.Rendering;

/// <summary>Turns one kind of scene component into render items once per frame.</summary>
internal interface ISceneCollector
{
    void Collect(RenderQueue queue);
}
