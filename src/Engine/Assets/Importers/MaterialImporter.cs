using Tavo.Engine.Serialization;

namespace Tavo.Engine.Assets;

/// <summary>
/// Reads a ".mat" file into a <see cref="MaterialAsset"/>. The reader logs what is wrong with a bad
/// file, so the failure is marked as already reported.
/// </summary>
internal static class MaterialImporter
{
    public static Asset? Import(AssetImportContext context)
    {
        var material = TemplateReader.ReadMaterial(context.Bytes, context.ProjectPath, context.Loader);
        if (material == null)
        {
            context.Reported = true;
            context.Error = "the material is not valid";
        }

        return material;
    }
}
