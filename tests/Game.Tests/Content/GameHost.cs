/*
 * Boots a GameSession on a HeadlessHost and owns both, along with any temporary content copy,
 * until Dispose. The copy is made and passed to the callback before the host is created, so the
 * damage is already there when the game boots.
 */
using Tolvane.Engine;
using Tolvane.Tools.Bot;

namespace Tolvane.Game.Tests.Content;

/// <summary>
/// The game booted from its main scene on the headless host, for the content tests: the shipped
/// content by default, or a copy of it that a test may spoil.
/// </summary>
public sealed class GameHost : IDisposable
{
    /// <summary>
    /// Null when no callback was given; Dispose then has no folder to delete.
    /// </summary>
    private readonly string? _copy;

    public GameHost(Action<string>? spoilContent = null, int screenWidth = 540, int screenHeight = 960)
    {
        string? root = null;
        if (spoilContent is not null)
        {
            root = _copy = Path.Combine(Path.GetTempPath(), "windbag-content-" + Guid.NewGuid().ToString("N"));
            CopyFolder(Path.Combine(AppContext.BaseDirectory, "content"), root);
            spoilContent(root);
        }
        Host = new HeadlessHost(new HeadlessOptions { ContentRoot = root, ScreenWidth = screenWidth, ScreenHeight = screenHeight });
        // A failed boot throws with the logged errors, so the test shows the cause.
        Session = GameSession.Boot(Host) ?? throw new InvalidOperationException(
            "the main scene did not boot: " + string.Join(" | ", Host.LogLines.Errors.Select(e => e.Message)));
    }

    public HeadlessHost Host { get; }
    public GameSession Session { get; }
    public GameController Game => Session.Game;

    public IReadOnlyList<string> Errors => Host.LogLines.Errors.Select(e => e.Message).ToList();

    public void Dispose()
    {
        // The session goes before the host it runs on, and the content folder last.
        Session.Dispose();
        Host.Dispose();
        if (_copy is null) return;
        // A folder that cannot be deleted is only reported and does not fail the test.
        try { Directory.Delete(_copy, recursive: true); }
        catch (IOException e) { Console.Error.WriteLine($"content copy {_copy} left behind: {e.Message}"); }
    }

    internal static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
