using Tavo.Engine.Serialization;

namespace Tavo.Engine.Assets;

/// <summary>
/// Reads a ".prefab" file into a <see cref="Template"/>. The reader logs what is wrong with a bad file
/// (its path and the JSON path of the problem), so the failure is marked as already reported.
/// </summary>
internal static class TemplateImporter
{
    public static Asset? Import(AssetImportContext context)
    {
        var template = TemplateReader.ReadTemplate(context.Bytes, context.ProjectPath, context.Loader);
        if (template == null)
        {
            context.Reported = true;
            context.Error = "the template is not valid";
        }

        return template;
    }
}
