/*
 * Exercises the editor's level list through its file on disk. CopyAndLoad copies the shipped
 * content into the scratch folder and loads a LevelList from the copy; the tests then call
 * NewLevel, Move or MarkHandEdited and compare the entries in memory with the list file read back,
 * in places byte for byte. Refusal tests break the list text, the write or the starter level and
 * look for the error text and, where a change was tried, for an unchanged list file. The last test
 * needs no copy: it calls TaskListFile's Merge, Read and Write directly.
 */
using Tavo.Editor.Levels;
using Tavo.Editor.Proving;
using Tavo.Game.Tests.Support;
using Tavo.Validate;

namespace Tavo.Game.Tests.Editor;

/// <summary>
/// The level list changed as the editor changes it, on a copy of the shipped content: a new level from the
/// starter, reordering, the hand-edited mark, each written in the generator's layout and passing validate.
/// </summary>
public sealed class LevelListTests : GameTestBase
{
    private string Content => Path.Combine(ScratchFolder, "content");

    private string ListFile => Path.Combine(Content, TaskListFile.ProjectPath);

    /// <summary>
    /// Only read here: it is the source of the copy and the reference for byte comparisons, so a
    /// test that changes content must work under Content instead.
    /// </summary>
    private static string Shipped => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Must come before anything else that fills Content, and only once per scratch folder:
    /// File.Copy without an overwrite flag throws when the target exists.
    /// </summary>
    private LevelList CopyAndLoad()
    {
        foreach (var file in Directory.EnumerateFiles(Shipped, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(Content, Path.GetRelativePath(Shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }

        var list = LevelList.Load(Content, out var error);
        // The loader's own error becomes the assertion message, so a failed load says why.
        Assert.True(list is not null, error);
        return list!;
    }

    private string[] ListLines() => File.ReadAllLines(ListFile);

    private void AssertValid()
    {
        var report = ContentValidator.Check(Content);
        Assert.True(report.Ok, string.Join("\n", report.Problems));
    }

    [Fact]
    public void A_new_level_is_the_starter_under_its_own_name_appended_marked_and_valid()
    {
        var list = CopyAndLoad();
        var before = ListLines();

        // The result is a zero-based index. Ten levels are shipped, at 0 to 9, so the new one is
        // at 10 while its file takes the number 11.
        var index = list.NewLevel("My level", out var error);

        Assert.Null(error);
        Assert.Equal(10, index);
        var entry = list.Entries[index];
        Assert.Equal(new LevelEntry("My level", "Assets/DodovAred/Resources/Game/Level/Level_11.prefab", true), entry);
        var text = File.ReadAllText(Path.Combine(Content, entry.TaskPath));
        Assert.StartsWith("{\n  \"name\": \"Level_11\",\n", text);
        // Everything after the name must equal the starter. Each text is cut by the length of its
        // own opening, because "Level_11" is one character longer than "Starter" and a shared
        // offset would misalign them.
        Assert.Equal(File.ReadAllText(Path.Combine(Content, LevelList.StarterPath))["{\n  \"name\": \"Starter\",".Length..], text["{\n  \"name\": \"Level_11\",".Length..]);

        // The lines already there are kept byte for byte; the new one follows in the same layout.
        var after = ListLines();
        Assert.Equal(before.Take(12).SkipLast(1), after.Take(11));
        Assert.Equal(before[12] + ",", after[12]);
        Assert.Equal("    { \"key\": \"My level\", \"TaskPath\": \"Assets/DodovAred/Resources/Game/Level/Level_11.prefab\", \"handEdited\": true }", after[13]);
        // Loading again shows that the file holds the same entries, in the same order, as the list
        // in memory.
        Assert.Equal(list.Entries, LevelList.Load(Content, out _)!.Entries);
        AssertValid();

        // The next one takes the next number, also past a level file nobody listed.
        File.WriteAllText(Path.Combine(Content, LevelList.LevelFolder, "Level_14.prefab"), "{}");
        // With no name given, the key is made from the file number. Level_14 on disk pushes that
        // number to 15, though the entry is only the twelfth and so has index 11.
        Assert.Equal(11, list.NewLevel(null, out _));
        Assert.Equal(new LevelEntry("Level 15", "Assets/DodovAred/Resources/Game/Level/Level_15.prefab", true), list.Entries[11]);
    }

    [Fact]
    public async Task A_new_level_is_proved_by_the_three_players_from_the_folder_it_was_added_to()
    {
        var list = CopyAndLoad();
        var index = list.NewLevel("Fresh", out _);
        var text = File.ReadAllText(Path.Combine(Content, list.Entries[index].TaskPath));

        // The prover counts levels from one, so index 10 is passed as 11. The content root has to
        // be the copy, since the shipped list ends at ten levels.
        using var proof = new LevelProver(index + 1, text, seeds: 1, contentRoot: Content);
        proof.Start();
        await proof.Completion.WaitAsync(TimeSpan.FromMinutes(5));

        Assert.Equal(LevelProver.Players, proof.Rows.Select(r => r.Player));
        Assert.All(proof.Rows, r => Assert.True(!r.IsError && r.Runs == 1, r.Error));
        // A win is required of the expert alone; for the other players it is enough that their
        // single run finishes without an error.
        Assert.Equal(1, proof.Rows.Single(r => r.Player == "expert").Wins);
    }

    [Fact]
    public void Levels_move_up_and_down_and_not_off_either_end()
    {
        var list = CopyAndLoad();
        var keys = list.Entries.Select(e => e.Key).ToList();

        // The two swaps touch opposite ends of the list, entries 0 and 1 and entries 8 and 9, so
        // neither affects the other's check.
        Assert.True(list.Move(0, +1, out _));
        Assert.True(list.Move(9, -1, out _));
        Assert.Equal(new[] { keys[1], keys[0] }, list.Entries.Take(2).Select(e => e.Key));
        Assert.Equal(new[] { keys[9], keys[8] }, list.Entries.Skip(8).Select(e => e.Key));
        Assert.Equal(list.Entries, LevelList.Load(Content, out _)!.Entries);
        AssertValid();

        // Taken after the successful moves, so the comparison below shows that the refused moves
        // wrote nothing.
        var written = File.ReadAllBytes(ListFile);
        // Both the index and its target must lie within 0 to 9. The first two cases step off an
        // end; 10 and -1 are bad indexes although their targets, 9 and 0, exist; 3 by 7 lands on
        // 10, one past the last.
        foreach (var (index, by) in new[] { (0, -1), (9, +1), (10, -1), (-1, +1), (3, 7) })
        {
            Assert.False(list.Move(index, by, out var error), $"{index} by {by}");
            Assert.Contains("cannot move", error);
        }

        Assert.Equal(written, File.ReadAllBytes(ListFile));

        // Back in the shipped order, the file is the shipped file again.
        Assert.True(list.Move(1, -1, out _));
        // Moving 1 up and 8 down reverses the two earlier swaps. Comparing bytes then also catches
        // a change of spacing or line endings made by the writer.
        Assert.True(list.Move(8, +1, out _));
        Assert.Equal(File.ReadAllBytes(Path.Combine(Shipped, TaskListFile.ProjectPath)), File.ReadAllBytes(ListFile));
    }

    [Fact]
    public void A_hand_edited_mark_is_written_once_on_a_listed_level_and_validate_accepts_it()
    {
        var list = CopyAndLoad();
        const string third = "Assets/DodovAred/Resources/Game/Level/Level_3.prefab";

        Assert.True(list.MarkHandEdited(third, out _));
        var once = File.ReadAllBytes(ListFile);
        // Marking a marked level succeeds but must not add the field a second time, hence the byte
        // comparison with the first write.
        Assert.True(list.MarkHandEdited(third, out _));
        Assert.Equal(once, File.ReadAllBytes(ListFile));
        Assert.EndsWith(", \"handEdited\": true },", ListLines()[5]);
        // Exactly one marked entry is expected, which also relies on the shipped list having none.
        Assert.Equal(new[] { third }, LevelList.Load(Content, out _)!.Entries.Where(e => e.HandEdited).Select(e => e.TaskPath));
        AssertValid();

        Assert.False(list.MarkHandEdited("Assets/Nowhere.prefab", out var error));
        Assert.Contains("'Assets/Nowhere.prefab' is not in the level list", error);
    }

    /// <summary>
    /// The cases are an unknown field, a value of the wrong kind, another config type and text cut
    /// off midway. The expected text starts with the JSON path of the fault, "$" being the root.
    /// </summary>
    [Theory]
    [InlineData("{ \"type\": \"TaskCfg\", \"taskStructs\": [ { \"key\": \"A\", \"TaskPath\": \"x\", \"hand\": true } ] }", "$.taskStructs[0].hand: unknown field")]
    [InlineData("{ \"type\": \"TaskCfg\", \"taskStructs\": [ { \"key\": \"A\", \"handEdited\": \"yes\" } ] }", "$.taskStructs[0].handEdited: expected a true or false")]
    [InlineData("{ \"type\": \"UserCfg\" }", "$.type: expected \"TaskCfg\"")]
    [InlineData("{ \"type\": \"TaskCfg\", \"taskStructs\": [", "$: not JSON")]
    public void A_list_that_does_not_read_is_refused_naming_the_file_and_the_path(string text, string expected)
    {
        // No content is copied in this test, so the folder for the list file has to be made first.
        Directory.CreateDirectory(Path.GetDirectoryName(ListFile)!);
        File.WriteAllText(ListFile, text);

        Assert.Null(LevelList.Load(Content, out var error));
        Assert.Contains(ListFile + ": " + expected, error);
    }

    [Fact]
    public void A_change_that_cannot_be_written_is_undone_and_leaves_the_list_whole()
    {
        var list = CopyAndLoad();
        var before = File.ReadAllBytes(ListFile);
        var entries = list.Entries;
        // The list is written through a file beside it; a folder in that place makes every write fail.
        Directory.CreateDirectory(ListFile + ".writing");

        Assert.False(list.Move(0, +1, out var moveError));
        // The path is one that is listed, so the refusal can come only from the failed write and
        // not from the lookup.
        Assert.False(list.MarkHandEdited(entries[2].TaskPath, out var markError));
        Assert.Equal(-1, list.NewLevel("X", out var newError));

        Assert.All(new[] { moveError, markError, newError }, e => Assert.Contains("the level list cannot be written", e));
        Assert.Equal(entries, list.Entries);
        Assert.Equal(before, File.ReadAllBytes(ListFile));
        // NewLevel creates a level file as well as a list entry. Level_11 is the name it would
        // have taken, so finding it here would mean half of the change was left behind.
        Assert.False(File.Exists(Path.Combine(Content, LevelList.LevelFolder, "Level_11.prefab")));
    }

    [Fact]
    public void A_new_level_without_the_starter_is_refused_and_leaves_no_file()
    {
        var list = CopyAndLoad();
        // Deleted after the load, so that NewLevel is the call that meets the missing starter.
        File.Delete(Path.Combine(Content, LevelList.StarterPath));
        var before = File.ReadAllBytes(ListFile);

        Assert.Equal(-1, list.NewLevel("X", out var error));
        Assert.Contains("the starter level cannot be read", error);
        Assert.Equal(before, File.ReadAllBytes(ListFile));
        Assert.False(File.Exists(Path.Combine(Content, LevelList.LevelFolder, "Level_11.prefab")));
    }

    [Fact]
    public void The_generator_keeps_the_order_the_marks_and_the_extra_levels_and_updates_the_rest()
    {
        TaskStruct E(string key, string path, bool hand = false) => new() { key = key, TaskPath = path, handEdited = hand };
        var generated = new[] { E("One", "L1"), E("Two", "L2"), E("Three", "L3") };
        // Merged entries are compared as written text, so a difference in key, path, mark or order
        // fails the test.
        string Text(IEnumerable<TaskStruct> entries) => TaskListFile.Write(entries);

        Assert.Equal(Text(generated), Text(TaskListFile.Merge(null, generated)));
        Assert.Equal(Text(generated), Text(TaskListFile.Merge(generated, generated)));
        // Entries are matched by path. L2 keeps its first place but takes the generated key "Two";
        // L11 is not generated and stays; L1 is marked, so "Own one" survives over "One"; L3 is
        // missing from the edited list and is added at the end.
        var edited = new[] { E("Old two", "L2"), E("Mine", "L11", hand: true), E("Own one", "L1", hand: true) };
        Assert.Equal(
            Text(new[] { E("Two", "L2"), E("Mine", "L11", hand: true), E("Own one", "L1", hand: true), E("Three", "L3") }),
            Text(TaskListFile.Merge(edited, generated)));

        // The shipped list reads back to its own bytes.
        var shipped = File.ReadAllText(Path.Combine(Shipped, TaskListFile.ProjectPath));
        Assert.Equal(shipped, TaskListFile.Write(TaskListFile.Read(shipped, out _)!));
    }
}
