namespace Tavo.Engine.Serialization;

/// <summary>A fault in template JSON at a JSON path; caught at the top and logged once.</summary>
internal sealed class TemplateFault : Exception
{
    public TemplateFault(string jsonPath, string problem)
        : base(problem)
    {
        JsonPath = jsonPath;
    }

    public TemplateFault(JsonPath jsonPath, string problem)
        : this(jsonPath.ToString(), problem)
    {
    }

    public string JsonPath { get; }
}
