/*
 * Runs BotLevelVerifier on levels made in the editor and checks its three outcomes: won, not won
 * after its tries, and cancelled. The verifier is given the level's JSON text, not the document,
 * so changes made straight to the document count as long as they come before ToJson.
 */
using System.Numerics;
using Tolvane.Editor;
using Tolvane.Game.Tests.Persistence;
using Tolvane.Tools.Bot;
using static Tolvane.Game.Tests.Editor.EditorFixture;

namespace Tolvane.Game.Tests.Editor;

[Collection(StaticEventsCollection.Name)]
public class VerificationTests
{
    private static readonly EditorPalette Shipped = Palette();

    [Fact]
    public void The_bot_wins_a_level_made_in_the_editor_and_its_blasts_become_the_par()
    {
        var editor = new LevelEditor(Shipped, LevelDocument.New("Two minions"));
        editor.Place(Minion, new Vector3(0, 0, 5));
        editor.Place(Crate, new Vector3(2, 0, 4));
        editor.Place(Minion, new Vector3(3, 0, 6));
        var progress = new List<float>();

        var result = new BotLevelVerifier().Verify(editor.Document.ToJson(), "Two minions", progress.Add, CancellationToken.None);

        Assert.True(result.Won, result.Report);
        Assert.InRange(result.Blasts, 1, 3);
        Assert.Equal($"won in {result.Blasts} blast(s)", result.Report);
        Assert.Equal(1f, progress[^1]);
        // Sorting must change nothing, so the shares may repeat but never fall.
        Assert.Equal(progress.Order(), progress);   // the bar only goes forward
        var again = new BotLevelVerifier().Verify(editor.Document.ToJson(), "Two minions", null, CancellationToken.None);
        // The results are compared by value, so a second run has to match in its blasts and report
        // too.
        Assert.Equal(result, again);   // the same every time
    }

    [Fact]
    public void A_friend_next_to_a_zombie_behind_a_wall_is_not_winnable_and_the_report_says_why()
    {
        var editor = new LevelEditor(Shipped, LevelDocument.New("Hopeless"));
        editor.Place(Wall, new Vector3(0, 0, 3));
        editor.Select(null);
        var document = editor.Document;
        var wall = document.Objects(0).Single(o => LevelDocument.TemplateOf(o) == Wall);
        // The wall is stretched in the JSON itself: 14 times across, 4 times up, its depth
        // unchanged. At z 3 it stands in front of the pair placed around z 8.
        wall["scale"] = new System.Text.Json.Nodes.JsonArray(14, 4, 1);
        editor.Place(Friend, new Vector3(0, 0, 8));
        // Half a unit away on both axes, about 0.7 from the friend.
        editor.Place(Zombie, new Vector3(0.5f, 0, 8.5f));

        var result = new BotLevelVerifier().Verify(editor.Document.ToJson(), "Hopeless", null, CancellationToken.None);

        Assert.False(result.Won);
        Assert.StartsWith("not won in 3 tries: ", result.Report);
        Assert.Contains("a friend", result.Report);
    }

    [Fact]
    public void Verification_stops_when_cancelled()
    {
        var editor = new LevelEditor(Shipped, LevelDocument.New("Quick"));
        editor.Place(Minion, new Vector3(0, 0, 5));
        using var cancel = new CancellationTokenSource();
        // The progress callback cancels at the first share above zero, so the run is stopped after
        // it has begun, and no second thread or timing is involved.
        var result = new BotLevelVerifier().Verify(editor.Document.ToJson(), "Quick", share => { if (share > 0) cancel.Cancel(); }, cancel.Token);
        Assert.False(result.Won);
        Assert.Equal("verification cancelled", result.Report);
    }
}
