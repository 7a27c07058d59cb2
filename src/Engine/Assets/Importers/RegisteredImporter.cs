namespace Tavo.Engine.Assets;

/// <summary>One importer as registered: the asset type it makes and the function that makes it.</summary>
internal sealed record RegisteredImporter(Type AssetType, AssetImporter Import);
