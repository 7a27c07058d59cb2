namespace MirnBasic.Common;

/// <summary>Default of a stored-value field of an <see cref="SStruct"/>.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SDefAttribute : Attribute
{
    /// <summary>Default of an <see cref="SInt"/> field; 0 when the attribute was given another kind.</summary>
    public readonly int intv;

    /// <summary>Default of an <see cref="SFloat"/> field; 0 when the attribute was given another kind.</summary>
    public readonly float floatv;

    /// <summary>Default of an <see cref="SString"/> field; null when the attribute was given another kind.</summary>
    public readonly string? stringv;

    /// <summary>An int default, for an <see cref="SInt"/> field.</summary>
    public SDefAttribute(int v) => intv = v;

    /// <summary>A float default, for an <see cref="SFloat"/> field.</summary>
    public SDefAttribute(float v) => floatv = v;

    /// <summary>A string default, for an <see cref="SString"/> field.</summary>
    public SDefAttribute(string v) => stringv = v;
}
