/*
 * Boots the game controller in a GameScene and checks its side duties: the daily reward clock,
 * score text and smoke for destroyed blocks, sound and haptics settings, ads, and how it copes
 * with missing content or a bad save. What a test wants to find at start, such as a seeded
 * profile, an ad result or a file on disk, must be in place before Boot. Time comes from the
 * scene's own clock, so expected stamps can be compared exactly.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Game.Tests.Persistence;

namespace Tolvane.Game.Tests.Flow;

/// <summary>What the game controller does beside the level cycle: the daily clock, block effects, settings and ads at start.</summary>
[Collection(StaticEventsCollection.Name)]
public sealed class ControllerServiceTests
{
    [Theory]
    [InlineData(null, false)]   // a new profile: the clock starts at the first load, nothing is due yet
    [InlineData(3.0, false)]    // claimed 3 hours ago: kept, nothing due
    [InlineData(25.0, true)]    // claimed 25 hours ago: kept, the next day is offered
    public void The_first_load_starts_the_daily_clock_of_a_new_profile_and_offers_a_due_day(double? hoursAgo, bool offered)
    {
        using var scene = new GameScene();
        // The profile keeps the time as UTC ticks in invariant text. 25 hours ago is the clock's
        // value less 900,000,000,000 ticks; null leaves the profile as new.
        string? stamp = hoursAgo is { } h
            ? (scene.Clock.UtcTicks - TimeSpan.FromHours(h).Ticks).ToString(CultureInfo.InvariantCulture)
            : null;
        if (stamp is not null) scene.Seed(p => p.DailyRewardTime = stamp);
        var requests = new List<RewardConfig.Reward?>();
        // The event is static and would outlive this test. Keeping the delegate in a variable lets
        // the finally block remove it even when booting throws.
        Action<RewardConfig.Reward?> record = requests.Add;
        GameController.RequestDailyReward += record;
        try
        {
            scene.Boot();
            scene.Step(2);
        }
        finally { GameController.RequestDailyReward -= record; }

        // A stored stamp must come back unchanged, and a new profile gets the current time. The
        // comparison holds because stepping frames does not move the scene's clock.
        Assert.Equal(stamp ?? scene.Clock.UtcTicks.ToString(CultureInfo.InvariantCulture), scene.Profile.DailyRewardTime);
        Assert.Equal(offered ? new[] { "day1" } : Array.Empty<string>(), requests.Select(r => r!.Id));
        Assert.Equal(offered, scene.Ui!.SlotShown(UIController.Daily));
    }

    [Fact]
    public void A_stored_daily_time_that_is_no_number_is_logged_and_the_clock_starts_again()
    {
        using var scene = new GameScene();
        scene.Seed(p =>
        {
            p.DailyRewardTime = "soon";
            p.Coins = 77;
        });
        scene.Boot();
        // The log line has to quote the stored value, so the cause can be found from the log
        // alone.
        Assert.Contains(scene.Host.LogLines.Errors, e => e.Message.Contains("'soon'"));
        Assert.Equal(scene.Clock.UtcTicks.ToString(CultureInfo.InvariantCulture), scene.Profile.DailyRewardTime);
        Assert.Equal(77, scene.Profile.Coins);                 // nothing else of the save is touched
        Assert.Equal(GameController.GameState.Menu, scene.Game.State);
    }

    [Fact]
    public void A_destroyed_block_gets_a_white_score_text_one_unit_above_and_a_smoke_puff_both_inside_the_level()
    {
        // Stand-alone templates built in code, so the effects can be told apart by name and
        // component without loading content.
        var scoreText = new DelegateTemplate("Score text", _ =>
        {
            var obj = new GameObject("Score text");
            obj.AddComponent<ScoreText>().title = obj.AddComponent<UIText>();
            return obj;
        });
        var smoke = new DelegateTemplate("Smoke puff", _ => new GameObject("Smoke puff"));
        using var scene = new GameScene();
        scene.Boot(configure: game =>
        {
            game.scoreTextTemplate = scoreText;
            game.smokePuffTemplate = smoke;
        });
        var level = scene.ActiveLevel!;
        // The score text takes its rotation from the camera, so there has to be one, and turned:
        // with no rotation a text that ignored it would pass as well.
        var cameraObj = new GameObject("Main camera");
        cameraObj.AddComponent<Engine.Rendering.Camera>();
        cameraObj.Transform.Rotation = Mathf.Euler(20, 30, 0);
        scene.Scene.Add(cameraObj);

        // The block raises this one second after it fell apart; here the controller's answer to it.
        var effect = (Action<Vector3, int>?)typeof(DestructibleBlock)
            .GetField(nameof(DestructibleBlock.OnBlockDestroyedEffect), BindingFlags.Static | BindingFlags.NonPublic)!.GetValue(null);
        // An event can't be raised from outside its class, so its private backing field is read by
        // reflection. Null would mean that nothing had subscribed to it.
        Assert.NotNull(effect);
        effect!(new Vector3(2, 0, 3), 50);

        var text = level.GetComponentsInChildren<ScoreText>().Single();
        var puff = level.Transform.Children.Single(c => c.Name == "Smoke puff");
        Assert.Same(level.Transform, text.Transform.Parent);
        // The effect is called directly and no frame has passed yet, so these are the starting
        // values: one unit above the block's y of 0, and a scale of zero before the text grows.
        Assert.Equal(new Vector3(2, 1, 3), text.Transform.Position);
        Assert.Equal(Vector3.Zero, text.Transform.LocalScale);
        // For unit quaternions a dot product near 1 means the same rotation, which allows for
        // rounding.
        Assert.True(Quaternion.Dot(cameraObj.Transform.Rotation, text.Transform.Rotation) > 0.9999f, "the text faces the camera");
        Assert.Equal("+50", text.title!.Text);
        Assert.Equal(Color.White, text.title.Color);
        Assert.Equal(new Vector3(2, 0, 3), puff.Position);
        Assert.Equal(Quaternion.Identity, puff.Rotation);

        // At an even speed the text would be at 1 + 0.9 = 1.9; the range leaves room for frame
        // steps and easing.
        scene.StepSeconds(0.9);
        Assert.InRange(text.Transform.Position.Y, 1.8f, 2.01f);   // rising by the offset (0, 1, 0) over a second
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void Saved_settings_apply_at_start_and_every_write_is_followed(bool sounds, bool haptics)
    {
        using var scene = new GameScene();
        scene.Seed(p =>
        {
            p.SettingsSounds = sounds;
            p.SettingsHaptics = haptics;
        });
        scene.Boot();
        Assert.Equal(!sounds, scene.Host.Runtime.Audio.Paused);
        Assert.Equal(haptics, Haptics.Current.Enabled);

        // The values are flipped with no step or reload in between, so the audio and haptics have
        // to react to the write itself. Paused is the opposite of the sounds setting.
        scene.Profile.SettingsSounds = !sounds;
        scene.Profile.SettingsHaptics = !haptics;
        Assert.Equal(sounds, scene.Host.Runtime.Audio.Paused);
        Assert.Equal(!haptics, Haptics.Current.Enabled);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_banner_is_asked_for_only_when_the_ad_service_starts(bool succeeds, int banners)
    {
        // The result has to be set before Boot, where the service is initialized. It is asked once
        // in both cases; only success leads to a banner.
        using var scene = new GameScene();
        scene.Ads.InitializationSucceeds = succeeds;
        scene.Boot();
        Assert.Equal(1, scene.Ads.Count("Initialize"));
        Assert.Equal(banners, scene.Ads.Count("ShowBanner"));
    }

    [Fact]
    public void The_desktop_ad_service_starts_even_though_the_controller_wakes_before_the_mediator()
    {
        using var scene = new GameScene();
        scene.Boot(defaultAds: true);
        // Time for the provider to finish starting and to load its rewarded video, both of which
        // are checked below.
        scene.StepSeconds(2.5);

        Assert.DoesNotContain(scene.Host.LogLines.Errors, e => e.Message.Contains("AdMediator"));
        var provider = Assert.IsType<TestAdProvider>(scene.Mediator.Sdk);
        Assert.True(provider.IsInitialized);
        Assert.True(provider.BannerVisible);
        Assert.True(provider.IsRewardedVideoLoaded());
    }

    [Fact]
    public void Missing_content_references_are_named_in_one_line_at_start()
    {
        using var scene = new GameScene();
        // Booting without the UI leaves these references unset. Single makes sure that they are
        // gathered into one warning and not logged one by one.
        scene.Boot(withUi: false);
        var line = Assert.Single(scene.Host.LogLines.Warnings, w => w.Message.StartsWith("game controller:"));
        Assert.Equal("game controller: cameraController, inputController, uiController, themeManager, scoreTextTemplate, smokePuffTemplate "
            + "not set in content; those parts of the game stay off", line.Message);
        Assert.Equal(GameController.GameState.Menu, scene.Game.State);   // the rest runs
    }

    [Fact]
    public void A_corrupt_save_file_starts_a_new_profile_and_is_kept_aside()
    {
        using var scene = new GameScene();
        // Written before Boot, so the first load meets text that is not JSON.
        File.WriteAllText(scene.Host.Runtime.Files.PathOf("SaveData"), "{broken");
        scene.Boot();

        Assert.Equal(GameController.GameState.Menu, scene.Game.State);
        Assert.Equal(1, scene.ActiveLevel!.Id);
        Assert.NotEmpty(scene.Host.LogLines.Errors);
        // The first write (the daily clock of the new profile) puts the unreadable file aside first.
        Assert.Equal("{broken", File.ReadAllText(scene.Host.Runtime.Files.PathOf("SaveData.unreadable")));
        Assert.Equal(scene.Clock.UtcTicks.ToString(CultureInfo.InvariantCulture), scene.Profile.DailyRewardTime);
    }
}
