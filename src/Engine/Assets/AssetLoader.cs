using Tavo.Engine.Hosting;

namespace Tavo.Engine.Assets;

/// <summary>Loads assets from the content folder by project path.</summary>
public sealed class AssetLoader : EngineSystem
{
}
