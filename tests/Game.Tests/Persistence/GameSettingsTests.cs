/*
 * Checks the settings file from reading to writing: what it falls back to, how values are kept in
 * range and how failures are reported. Setting a property to a new value writes the file at once
 * unless a HoldWrites scope is open, so a second Load on the same folder stands for a restart of
 * the game. A bad file or a failed write does not throw; it leaves a line in the log that the
 * tests look for.
 */
using System.Text.Json.Nodes;
using Tolvane.Engine;

namespace Tolvane.Game.Tests.Persistence;

public sealed class GameSettingsTests : IDisposable
{
    private readonly SaveFolder _folder = new();
    private string FilePath => Path.Combine(_folder.Root, GameSettings.FileName);

    public void Dispose() => _folder.Dispose();

    private GameSettings Load() => GameSettings.Load(_folder.Files, _folder.Logger);

    private static void AssertDefaults(GameSettings s)
    {
        Assert.True(s.Shadows);
        Assert.Equal(1f, s.MusicVolume);
        Assert.Equal(1f, s.EffectsVolume);
        Assert.False(s.Fullscreen);
        Assert.Null(s.Window);
        Assert.Equal(FrameRateMode.Sixty, s.FrameRate);
        Assert.Equal(ControlHintMode.Auto, s.ControlHints);
    }

    [Theory]
    [InlineData(null, "no settings file")]
    [InlineData("{\"shadows\": fal", "not valid JSON")]
    [InlineData("[1, 2]", "does not hold a JSON object")]
    [InlineData("", "not valid JSON")]
    public void A_missing_or_unreadable_file_gives_the_defaults_and_says_why(string? text, string logged)
    {
        // A null text means no file is written at all, which differs from the empty text: that
        // file exists and is reported as invalid JSON.
        if (text is not null) File.WriteAllText(FilePath, text);
        var settings = Load();
        AssertDefaults(settings);
        Assert.True(_folder.Log.Contains(logged), string.Join("\n", _folder.Log.Entries));

        settings.Shadows = false;   // and the next change writes a good file over it
        Assert.False(Load().Shadows);
    }

    [Fact]
    public void Every_setting_survives_a_restart_and_the_save_file_is_not_touched()
    {
        var settings = Load();
        settings.Shadows = false;
        settings.MusicVolume = 0.25f;
        settings.EffectsVolume = 0.7f;
        settings.Fullscreen = true;
        settings.Window = new WindowPlacement(800, 900, -40, 12);
        settings.ControlHints = ControlHintMode.Gamepad;

        var again = Load();
        Assert.False(again.Shadows);
        Assert.Equal(0.25f, again.MusicVolume);
        Assert.Equal(0.7f, again.EffectsVolume);
        Assert.True(again.Fullscreen);
        Assert.Equal(new WindowPlacement(800, 900, -40, 12), again.Window);
        Assert.Equal(ControlHintMode.Gamepad, again.ControlHints);
        Assert.False(File.Exists(_folder.SavePath));
        // No temporary file may be left beside the settings once the writes are done.
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void Keys_this_build_does_not_know_are_written_back_untouched()
    {
        File.WriteAllText(FilePath, """{"shadows": true, "renderScale": 0.75, "future": {"a": [1, "b"]}}""");
        Load().MusicVolume = 0.5f;

        var root = JsonNode.Parse(File.ReadAllText(FilePath))!.AsObject();
        Assert.Equal(0.75, root["renderScale"]!.GetValue<double>());
        // A single change rewrites the file, so unknown keys must be carried through it. The
        // nested value is compared as compact JSON, which makes the spacing in the file
        // irrelevant.
        Assert.Equal("""{"a":[1,"b"]}""", root["future"]!.ToJsonString());
        Assert.Equal(0.5, root["musicVolume"]!.GetValue<double>());
    }

    [Fact]
    public void Values_of_the_wrong_kind_fall_back_to_their_defaults_with_one_line_each()
    {
        File.WriteAllText(FilePath, """
            {"shadows": "yes", "musicVolume": "loud", "effectsVolume": 7, "fullscreen": 1,
             "windowWidth": 20, "windowHeight": 900, "frameRate": "fast", "controlHints": 3}
            """);
        var settings = Load();
        for (int i = 0; i < 3; i++) AssertDefaults(settings);   // 7 is a number out of range: clamped to 1, no warning

        // The six are shadows, musicVolume, fullscreen, the window, frameRate and controlHints. A
        // width of 20 spoils the window as a whole: it reads as null although a height of 900 is
        // accepted elsewhere.
        Assert.Equal(6, _folder.Log.Warnings.Count());   // read three times, told once per bad key
        Assert.True(_folder.Log.Contains("\"shadows\" is \"yes\""));
    }

    /// <summary>
    /// NaN reads as full volume, the default; comparisons with NaN are false, so an ordinary clamp
    /// would let it through. 0.333333 is rounded to three decimals when set, not just when written,
    /// and comparing four places is enough to tell 0.3330 from 0.3333.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(0.333333f, 0.333f)]
    public void Volumes_stay_between_silent_and_full(float set, float read)
    {
        var settings = Load();
        settings.EffectsVolume = set;
        Assert.Equal(read, settings.EffectsVolume, 4);   // as set, in this run
        Assert.Equal(read, Load().EffectsVolume, 4);     // and after a restart
    }

    [Fact]
    public void Held_writes_reach_the_disk_once_when_released_and_changes_are_announced_at_once()
    {
        var settings = Load();
        var changed = new List<string>();
        settings.Changed += changed.Add;
        // Inside the scope no file appears, while Changed still fires for both steps with the
        // setting's key. Leaving the scope writes the last value, 0.2.
        using (settings.HoldWrites())
        {
            settings.MusicVolume = 0.1f;
            settings.MusicVolume = 0.2f;
            Assert.False(File.Exists(FilePath));
        }
        Assert.Equal(0.2f, Load().MusicVolume);
        Assert.Equal(new[] { GameSettings.MusicVolumeKey, GameSettings.MusicVolumeKey }, changed);

        settings.MusicVolume = 0.2f;   // no change, no event
        Assert.Equal(2, changed.Count);
    }

    [Fact]
    public void A_write_that_fails_is_logged_and_the_value_kept_for_the_run()
    {
        // A plain file stands where a parent folder is needed, so the data folder cannot be
        // created and the write fails without any change to permissions.
        var blocker = Path.Combine(_folder.Root, "blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        var settings = GameSettings.Load(new Engine.Storage.FileStore(Path.Combine(blocker, "data"), _folder.Logger), _folder.Logger);

        settings.Shadows = false;

        Assert.False(settings.Shadows);
        Assert.False(settings.LastWriteSucceeded);
        Assert.True(_folder.Log.Contains("could not be written"));
    }

    [Fact]
    public void A_runtime_reads_its_settings_from_its_data_folder_once_unless_some_were_handed_over()
    {
        File.WriteAllText(FilePath, """{"shadows": false}""");
        var runtime = new Runtime(new RuntimeOptions { DataFolder = _folder.Root, Log = _folder.Logger });
        // Shadows are on by default, so False proves that the file in the data folder was read.
        Assert.False(GameSettings.Of(runtime).Shadows);
        Assert.Same(GameSettings.Of(runtime), GameSettings.Of(runtime));

        var other = new Runtime(new RuntimeOptions { DataFolder = _folder.Root, Log = _folder.Logger });
        var handed = Load();
        // Attached before the first Of for this runtime, so Of returns the handed over object
        // itself and not a second one read from the same folder.
        GameSettings.Attach(other, handed);
        Assert.Same(handed, GameSettings.Of(other));
    }
}
