using Tavo.Engine.Serialization;

namespace Tavo.Engine.Assets;

/// <summary>
/// Reads a ".asset" file into its <see cref="DataAsset"/> record, checked against the record type asked
/// for when one was. The reader logs what is wrong with a bad file, so the failure is marked as already
/// reported.
/// </summary>
internal static class DataAssetImporter
{
    public static Asset? Import(AssetImportContext context)
    {
        var expected = typeof(DataAsset).IsAssignableFrom(context.RequestedType) ? context.RequestedType : null;
        var asset = TemplateReader.ReadDataAsset(context.Bytes, context.ProjectPath, context.Loader, expected);
        if (asset == null)
        {
            context.Reported = true;
            context.Error = "the data asset is not valid";
        }

        return asset;
    }
}
