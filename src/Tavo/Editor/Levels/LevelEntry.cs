namespace Tavo.Editor.Levels;

/// <summary>One level of the list as the editor shows it: its label, its template's project path, and whether the generator must leave it alone.</summary>
public sealed record LevelEntry(string Key, string TaskPath, bool HandEdited);
