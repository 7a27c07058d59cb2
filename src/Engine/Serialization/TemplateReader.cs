using Tavo.Engine.Assets;

namespace Tavo.Engine.Serialization;

/// <summary>Reads template, scene and data-asset JSON.</summary>
internal static class TemplateReader
{
    public static Template? ReadTemplate(string json, string sourceName, AssetLoader? loader) => null;
}
