namespace MirnBasic.Common;

/// <summary>Default of a stored-value field of an <see cref="SStruct"/>.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SDefAttribute : Attribute
{
    public readonly int intv;
    public readonly float floatv;
    public readonly string? stringv;

    public SDefAttribute(int v) => intv = v;

    public SDefAttribute(float v) => floatv = v;

    public SDefAttribute(string v) => stringv = v;
}
