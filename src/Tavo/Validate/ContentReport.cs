/*
 * Gathers the result of one validation run: the validator raises the counters and passes the
 * problem list to the checks, which append to it. Totals and verdict are recomputed on each read,
 * so they settle only once repeated problems are removed.
 */
namespace Tavo.Validate;

/// <summary>What <see cref="ContentValidator"/> found.</summary>
public sealed class ContentReport
{
    public List<ContentProblem> Problems { get; } = new();

    public int Scenes { get; set; }

    public int Templates { get; set; }

    public int DataAssets { get; set; }

    /// <summary>Images, fonts, tables, rule documents and other JSON files.</summary>
    public int OtherFiles { get; set; }

    public int FilesChecked => Scenes + Templates + DataAssets + OtherFiles;

    /// <summary>
    /// Paths are compared case-sensitively: two problems in a.prefab and one in b.prefab give 2. An
    /// unreadable folder, listed as "sub/", counts here but not in FilesChecked.
    /// </summary>
    public int FilesWithProblems => Problems.Select(p => p.File).Distinct(StringComparer.Ordinal).Count();

    public bool Ok => Problems.Count == 0;

    /// <summary>The closing line: how much was checked and how much is wrong.</summary>
    public string CountLine()
    {
        static string Of(int n, string one, string many) => $"{n} {(n == 1 ? one : many)}";
        // Dropped at zero, unlike the other kinds, which print even as 0.
        var others = OtherFiles > 0 ? ", " + Of(OtherFiles, "other file", "other files") : string.Empty;
        var checkedText = $"{Of(FilesChecked, "file", "files")} checked ({Of(Scenes, "scene", "scenes")}, {Of(Templates, "template", "templates")}, {Of(DataAssets, "data asset", "data assets")}{others})";
        return Ok
            ? $"validate: {checkedText}, no problems"
            : $"validate: {checkedText}, {Of(Problems.Count, "problem", "problems")} in {Of(FilesWithProblems, "file", "files")}";
    }
}
