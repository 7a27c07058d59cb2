namespace MirnBasic.Common;

/// <summary>Names the asset a configuration class is loaded from; its suffix picks the format.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class CfgAttribute : Attribute
{
    public readonly string path;

    public CfgAttribute(string path)
    {
        this.path = path;
    }
}
