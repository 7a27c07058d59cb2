/// <summary>One entry of the level list.</summary>
public class TaskStruct
{
    /// <summary>A label for the editor; nothing reads it.</summary>
    public string key = string.Empty;

    /// <summary>Asset path of the level layout template.</summary>
    public string TaskPath = string.Empty;

    /// <summary>
    /// The level was made or changed in the level editor: the level generator leaves its file alone.
    /// Written only when set, so a generated list reads as it always has.
    /// </summary>
    public bool handEdited;
}
