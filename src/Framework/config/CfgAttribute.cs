namespace MirnBasic.Common;

/// <summary>Names the asset a configuration class is loaded from; its suffix picks the format.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class CfgAttribute : Attribute
{
    /// <summary>Asset path of the source; its suffix ".xml", ".json" or ".asset" picks the reader, and any other path gives a default-constructed object.</summary>
    public readonly string path;

    /// <summary>Marks the class as loaded from <paramref name="path"/>; the attribute is not inherited by subclasses.</summary>
    public CfgAttribute(string path)
    {
        this.path = path;
    }
}
