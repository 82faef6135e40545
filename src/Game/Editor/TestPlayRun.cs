using Tolvane.Engine;

namespace Tolvane.Editor;

/// <summary>
/// A run of the game that plays one level file from the editor: each load (the first, a retry)
/// plays it again, and the load after a win ends the run, which takes the player back to the
/// editor. The run keeps its own data folder, so nothing it pays or saves touches the real game.
/// </summary>
public sealed class TestPlayRun(string file)
{
    private bool _won;
    private IObjectTemplate? _template;

    public void Won() => _won = true;

    public void Load(Runtime runtime, LevelManager? levels)
    {
        if (_won)
        {
            runtime.Log.Info("test play: the level was won; back to the editor");
            runtime.Quit();
            return;
        }
        _template ??= Read(runtime);
        if (_template is null || levels is null)
        {
            runtime.Quit();
            return;
        }
        levels.InitTemplate(_template, 1);
    }

    private IObjectTemplate? Read(Runtime runtime)
    {
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error($"test play: {file} cannot be read: {e.Message}");
            return null;
        }
        if (CustomLevelCheck.Problem(text, out _) is { } problem)
        {
            runtime.Log.Error($"test play: {Path.GetFileName(file)} can't be opened: {problem}");
            return null;
        }
        return runtime.Content.ParseTemplate(text, "Custom/" + Path.GetFileNameWithoutExtension(Path.GetFileNameWithoutExtension(file)), out _);
    }
}
