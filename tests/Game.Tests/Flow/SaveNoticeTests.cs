using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Game.Tests.Persistence;
using static Tolvane.GameController.GameState;

namespace Tolvane.Game.Tests.Flow;

/// <summary>
/// The shipped game over a data folder it cannot write (tests run as root, so the folder sits under
/// a regular file): a notice says so while play goes on, the game keeps trying, and once the disk
/// takes writes again the notice goes and everything held in memory is in the file.
/// </summary>
[Collection(StaticEventsCollection.Name)]
public sealed class SaveNoticeTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "windbag-notice-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public SaveNoticeTests()
    {
        Directory.CreateDirectory(_root);
        File.WriteAllText(Blocker, "a regular file where the data folder's parent should be");
        GameScene.ResetStatics();
        _host = new HeadlessHost(new HeadlessOptions { DataFolder = Path.Combine(Blocker, "data") });
        GameBoot.Start(_host.Runtime);
        Assert.True(_host.RunUntil(() => GameController.Instance is { State: Menu }, 600), "the shipped game never reached the menu");
    }

    private string Blocker => Path.Combine(_root, "blocked");

    public void Dispose()
    {
        foreach (var root in _host.Scene.Roots.ToArray()) _host.Scene.Destroy(root.GameObject);
        _host.Step();
        GameScene.ResetStatics();
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void A_notice_shows_while_saves_fail_and_goes_once_a_retry_gets_through()
    {
        var game = GameController.Instance!;
        var notice = game.uiController!.Transform.FindDeep("SaveNotice")!.GameObject;
        game.Inventory.Coins = 50;
        _host.StepSeconds(0.2);

        Assert.True(notice.ActiveInHierarchy);
        Assert.Equal(Common.UI.UISaveNotice.Text, notice.GetComponentInChildren<UIText>()!.Text);
        GameController.RaisePlayRequest();       // play goes on under it
        _host.Step(2);
        Assert.Equal(Play, game.State);

        File.Delete(Blocker);
        _host.StepSeconds(GameController.SaveRetrySeconds + 0.5);

        Assert.False(notice.ActiveSelf);
        Assert.Contains("\"COINS\":\"50\"", File.ReadAllText(Path.Combine(Blocker, "data", "SaveData")));
        Assert.Contains(_host.LogLines.Entries, e => e.Message.Contains("written again"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_the_game_while_saves_fail_tries_once_more_and_says_what_became_of_the_progress(bool diskBackByThen)
    {
        var game = GameController.Instance!;
        game.Inventory.Coins = 70;
        if (diskBackByThen) File.Delete(Blocker);

        game.SaveBeforeExit();

        Assert.Equal(diskBackByThen, File.Exists(Path.Combine(Blocker, "data", "SaveData")));
        Assert.Equal(!diskBackByThen, _host.LogLines.Errors.Any(e => e.Message.Contains("progress since the last good save is lost")));
    }
}
