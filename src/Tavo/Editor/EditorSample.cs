using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Serialization;

namespace Tavo.Editor;

/// <summary>
/// A small level laid out through the editor's own edits, from nothing: the pictures of the editor and of
/// a level it made in play are taken of it.
/// </summary>
public static class EditorSample
{
    /// <summary>A copy of the content beside the program in <paramref name="folder"/>; the copy's path.</summary>
    public static string ContentCopy(string folder)
    {
        var from = Path.Combine(AppContext.BaseDirectory, "content");
        var to = Path.Combine(folder, "content");
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }

        return to;
    }

    /// <summary>Empties the first level of <paramref name="content"/> to its root, as the generator writes it (in a running engine).</summary>
    public static void EmptyFirstLevel(string content)
    {
        var root = LevelPieces.Root("Level_1");
        File.WriteAllText(Path.Combine(content, "Assets", "DodovAred", "Resources", "Game", "Level", "Level_1.prefab"), TemplateWriter.Write(root) + "\n");
        EngineObject.DestroyImmediate(root);
    }

    /// <summary>
    /// Ground of 5 x 7 tiles with a gap, the spawn, two robots, a sliding block, a rock, needles and the
    /// fall zone; the first robot selected. With <paramref name="withProblem"/> the second robot stands
    /// over the gap, so its marker shows.
    /// </summary>
    public static void Build(LevelEditor editor, bool withProblem)
    {
        for (var row = -3; row <= 3; row++)
        {
            for (var column = -2; column <= 2; column++)
            {
                if (row == 2 && column >= 1)
                {
                    continue;
                }

                editor.Place(PieceKind.Tile, new Vector3(column * LevelPieces.Tile, 0f, row * LevelPieces.Tile));
            }
        }

        editor.Place(PieceKind.Spawn, new Vector3(0f, 0f, -6f));
        editor.Place(PieceKind.Robot, new Vector3(-3f, 0f, 5.5f));
        var first = editor.Selection;
        editor.Place(PieceKind.Robot, withProblem ? new Vector3(3.75f, 0f, 5f) : new Vector3(3.5f, 0f, 7f));
        editor.Place(PieceKind.MovingBlock, new Vector3(0f, 0f, 1.25f));
        editor.Place(PieceKind.Rock, new Vector3(-3.5f, 0f, -2.5f));
        editor.Place(PieceKind.Needles, new Vector3(3f, 0f, -3.5f));
        editor.Place(PieceKind.FallZone, Vector3.Zero);
        editor.Selection = first;
    }
}
