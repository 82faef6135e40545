/*
 * Drives LevelEditor by its commands and checks the resulting document: placement, saving and
 * reading back, undo and redo, deletion, and the rules for level names. Built makes the shared
 * sample level, and its order of calls matters because the commands act on the current selection
 * and stage. Tests compare whole levels by their JSON text, so a difference in any written field
 * shows up.
 */
using System.Numerics;
using Tolvane.Editor;
using Tolvane.Game.Tests.Persistence;
using static Tolvane.Game.Tests.Editor.EditorFixture;

namespace Tolvane.Game.Tests.Editor;

public class LevelEditorTests
{
    /// <summary>
    /// Loading the palette starts a headless host, so it is done once for the class.
    /// </summary>
    private static readonly EditorPalette Shipped = Palette();

    /// <summary>A level built the way a player builds one: a crate and a minion placed, the minion
    /// turned and given a patrol path, a second stage, the desert look.</summary>
    private static LevelEditor Built()
    {
        var editor = new LevelEditor(Shipped, LevelDocument.New("Yard"));
        editor.Place(Crate, new Vector3(1.2f, 0, 4.1f));
        // Place leaves the new object selected, which is why the turn and the patrol stops that
        // follow apply to this minion. It starts at yaw 180, and the turn by 30 gives the 210
        // checked later.
        string minion = editor.Place(Minion, new Vector3(-2f, 0, 6f));
        editor.Turn(30);
        editor.AddPatrolStop(new Vector3(-3f, 0, 8f));
        editor.AddPatrolStop(new Vector3(3f, 0, 8f));
        // Selected again so that the raises act on the minion, whatever the patrol stops left
        // selected.
        editor.Select(minion);
        editor.Raise(0.5f);
        editor.Raise(-2f);   // never below the ground
        // The editor moves on to the new stage, so the next minion lands there. The tests rely on
        // this when they expect a single minion in stage 0.
        editor.AddStage();
        editor.Place(Minion, new Vector3(0, 0, 35f));
        editor.SetTheme(1);
        return editor;
    }

    [Fact]
    public void A_level_built_with_the_editors_commands_is_saved_and_read_back_the_same()
    {
        var editor = Built();
        var document = editor.Document;
        Assert.Equal(2, document.StageCount);
        var names = document.AllObjects.Select(o => o["name"]!.GetValue<string>()).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());   // the view finds each object again by its name
        var first = document.Objects(0);
        var crate = first.Single(o => LevelDocument.TemplateOf(o) == Crate);
        Assert.Equal(new Vector3(1f, 0.5f, 4f), LevelDocument.Position(crate));   // snapped to the grid, resting on the ground
        var minion = first.Single(o => LevelDocument.TemplateOf(o) == Minion);
        Assert.Equal(210f, LevelDocument.Yaw(minion));   // faces the hero, then turned
        Assert.Equal(0f, LevelDocument.Position(minion).Y);
        Assert.Equal([new Vector3(-3, 0, 8), new Vector3(3, 0, 8)], document.PatrolStops(minion).Select(LevelDocument.Position));

        using var folder = new SaveFolder();
        var store = new CustomLevelStore(folder.Files, folder.Logger);
        Assert.Null(store.Save(document));
        var read = store.Open("Yard", out var problem);
        Assert.Null(problem);
        Assert.Equal(document.ToJson(), read!.ToJson());
        Assert.Equal(1, read.Theme);
        Assert.Equal([new Vector3(-3, 0, 8), new Vector3(3, 0, 8)],
            read.PatrolStops(read.Objects(0).Single(o => LevelDocument.TemplateOf(o) == Minion)).Select(LevelDocument.Position));
    }

    [Fact]
    public void Every_edit_undoes_back_to_the_empty_level_and_redoes_to_the_same_level()
    {
        var editor = Built();
        var start = LevelDocument.New("Yard").ToJson();
        var end = editor.Document.ToJson();
        // Duplicate selects the copy, so Delete removes that and not the original.
        editor.Duplicate();
        editor.Delete();
        Assert.Equal(end, editor.Document.ToJson());   // copy then delete the copy

        int edits = 0;
        // The count takes in the duplicate and the delete as well. Redoing the same number of
        // edits still ends at the earlier text, since those two cancel out.
        while (editor.CanUndo) { editor.Undo(); edits++; }
        Assert.Equal(start, editor.Document.ToJson());
        for (int i = 0; i < edits; i++) editor.Redo();
        Assert.Equal(end, editor.Document.ToJson());
        Assert.False(editor.CanRedo);

        // One step back gives Redo something to hold, so the check after Place is not true from
        // the start.
        editor.Undo();
        editor.Place(Crate, Vector3.Zero);   // a new edit forgets what could be redone
        Assert.False(editor.CanRedo);
    }

    [Fact]
    public void Deleting_a_walker_takes_its_path_with_it_and_an_edit_clears_the_verification()
    {
        var editor = Built();
        // The par is set on the document directly, as a verification would leave it. Built ends on
        // its second stage, so stage 0 has to be chosen before its minion can be selected.
        editor.Document.Par = 3;
        editor.SelectStage(0);
        var minion = editor.Document.Objects(0).Single(o => LevelDocument.TemplateOf(o) == Minion);
        int before = editor.Document.Objects(0).Count;
        editor.Select(minion["id"]!.GetValue<string>());
        editor.Delete();
        Assert.Equal(before - 3, editor.Document.Objects(0).Count);   // the minion and its two stops
        Assert.Null(editor.Document.Par);
    }

    /// <summary>
    /// A null problem means the name is accepted. "level 30" shows that the shipped names are
    /// matched regardless of case and a space, and the last name has 44 characters against the
    /// limit of 40.
    /// </summary>
    [Theory]
    [InlineData("Yard", null)]
    [InlineData("my-level_2", null)]
    [InlineData("", "needs a name")]
    [InlineData("../SaveData", "letters, digits")]
    [InlineData("/etc/passwd", "letters, digits")]
    [InlineData("a\\b", "letters, digits")]
    [InlineData(" spaced", "letters, digits")]
    [InlineData("Level7", "one of the game's own levels")]
    [InlineData("level 30", "one of the game's own levels")]
    [InlineData("a-name-that-goes-on-for-far-too-many-letters", "at most 40")]
    public void Names_stay_inside_the_folder_and_clear_of_the_shipped_levels(string name, string? problem)
    {
        var found = CustomLevelStore.NameProblem(name);
        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }
}
