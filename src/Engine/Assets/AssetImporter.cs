namespace Tavo.Engine.Assets;

/// <summary>Turns a file's bytes into an asset; returns null and sets <see cref="AssetImportContext.Error"/> on failure.</summary>
public delegate Asset? AssetImporter(AssetImportContext context);
