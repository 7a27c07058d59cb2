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

    /// <summary>Name the pictured level carries in the list.</summary>
    public const string NewLevelKey = "My level";

    /// <summary>
    /// Adds a level named <see cref="NewLevelKey"/> to the list of <paramref name="content"/> (or takes the
    /// one already added) and empties it to its root, as the generator writes it (in a running engine);
    /// its 1-based number.
    /// </summary>
    public static int EmptyNewLevel(string content)
    {
        var list = Levels.LevelList.Load(content, out var error) ?? throw new InvalidOperationException(error);
        var index = -1;
        for (var i = 0; i < list.Entries.Count; i++)
        {
            if (list.Entries[i].Key == NewLevelKey)
            {
                index = i;
            }
        }

        if (index < 0)
        {
            index = list.NewLevel(NewLevelKey, out error);
            if (index < 0)
            {
                throw new InvalidOperationException(error);
            }
        }

        var path = list.Entries[index].TaskPath;
        var root = LevelPieces.Root(Path.GetFileNameWithoutExtension(path));
        File.WriteAllText(Path.Combine(content, path), TemplateWriter.Write(root) + "\n");
        EngineObject.DestroyImmediate(root);
        return index + 1;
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
