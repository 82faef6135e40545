using System.Numerics;
using Tolvane.Editor;
using Tolvane.Engine;
using Tolvane.Game.Tests.Persistence;
using Tolvane.Tools.Bot;
using static Tolvane.Game.Tests.Editor.EditorFixture;

namespace Tolvane.Game.Tests.Editor;

/// <summary>The editor as the window runs it, on the headless host: its scene, the bot's verification
/// on a worker, saving, and a test play that comes back to the same edit.</summary>
[Collection(StaticEventsCollection.Name)]
public class EditorSessionTests
{
    [Fact]
    public void A_level_is_verified_on_a_worker_saved_into_the_list_and_a_test_play_comes_back_to_the_same_edit()
    {
        using var host = new HeadlessHost();
        var plays = new List<string>();
        var play = new TaskCompletionSource();
        var session = EditorBoot.Start(host.Runtime, new BotLevelVerifier(), file => { plays.Add(file); return play.Task; });
        host.Step();
        session.Editor.Place(Minion, new Vector3(0, 0, 5));
        host.Step(2);
        Assert.NotNull(host.Scene.FindObjectOfType<EditorPreview>()!.ObjectOf(session.Editor.Selection[0]));   // the view shows it

        session.Verify();
        Assert.True(session.Verifying);
        for (int i = 0; i < 6000 && session.Verifying; i++) { Thread.Sleep(1); host.Step(); }
        Assert.True(session.VerificationHolds, session.Status);
        Assert.StartsWith("Verified: the bot won it in", session.Status);
        Assert.True(session.Save(), session.Status);
        var entry = Assert.Single(session.Store.List());
        Assert.True(entry.Verified);
        Assert.Equal(session.Editor.Document.Par, entry.Par);

        var before = session.Editor.Document.ToJson();
        session.Play();
        Assert.True(session.TestPlaying);
        Assert.EndsWith("My level.prefab.json", Assert.Single(plays));
        host.Step(5);
        play.SetResult();
        host.Step(3);
        Assert.False(session.TestPlaying);
        Assert.Equal("Back from test play.", session.Status);
        Assert.Equal(before, session.Editor.Document.ToJson());

        session.Editor.Turn(15);   // an edit: the bot's word no longer holds
        Assert.False(session.VerificationHolds);
        Assert.Null(session.Editor.Document.Par);
    }
}
