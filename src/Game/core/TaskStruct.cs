/// <summary>One entry of the level list.</summary>
public class TaskStruct
{
    /// <summary>A label for the editor; nothing reads it.</summary>
    public string key = string.Empty;

    /// <summary>Asset path of the level layout template.</summary>
    public string TaskPath = string.Empty;
}
