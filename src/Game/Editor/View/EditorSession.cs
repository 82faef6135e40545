using Tolvane.Engine;

namespace Tolvane.Editor;

/// <summary>
/// The editor at work in the window: the level being edited, the player's folder of levels, the
/// status line, and the long jobs (the bot's verification on a worker, a test play in a window of
/// its own), started from the panel's buttons and keys.
/// </summary>
public sealed class EditorSession : Component
{
    private CancellationTokenSource? _verifying;
    private Task<LevelVerification>? _verification;
    private volatile float _progress;
    private int _verifiedVersion = -1;

    public LevelEditor Editor { get; private set; } = null!;
    public CustomLevelStore Store { get; private set; } = null!;
    public ILevelVerifier? Verifier { get; set; }

    /// <summary>Starts a test play of a saved level file; gives back when that play has ended.</summary>
    public Func<string, Task>? TestPlay { get; set; }

    public string Status { get; private set; } = "Pick something on the left, then click the ground to place it.";
    public bool Verifying => _verification is not null;
    public float VerifyProgress => _progress;
    public bool TestPlaying { get; private set; }

    /// <summary>The last verification's report and whether it still holds for the level as it is.</summary>
    public LevelVerification? LastVerification { get; private set; }
    public bool VerificationHolds => LastVerification is { Won: true } && _verifiedVersion == Editor.Version;

    public void Init(LevelEditor editor, CustomLevelStore store)
    {
        Editor = editor;
        Store = store;
    }

    public void Say(string status)
    {
        Status = status;
        Log.Info("editor: " + status);
    }

    public void New()
    {
        Editor.Open(LevelDocument.New(NextFreeName()));
        Say($"A new level, '{Editor.Document.Name}'.");
    }

    public void Open(string name)
    {
        var document = Store.Open(name, out var problem);
        if (document is null) { Say($"{name} can't be opened: {problem}"); return; }
        Editor.Open(document);
        Say($"Opened '{name}'.");
    }

    public bool Save()
    {
        var problem = Store.Save(Editor.Document);
        if (problem is not null) { Say($"Not saved: {problem}."); return false; }
        Editor.MarkSaved();
        if (VerificationHolds) Store.MarkVerified(Editor.Document.Name, LastVerification!.Blasts);
        Say(VerificationHolds ? $"Saved '{Editor.Document.Name}', verified: par {Editor.Document.Par}." : $"Saved '{Editor.Document.Name}'. Verify it to put it in the Custom levels list.");
        return true;
    }

    /// <summary>Runs the bot on the level as it is now, on a worker; the bar fills as it plays.</summary>
    public void Verify()
    {
        if (Verifying) { CancelVerify(); return; }
        if (Verifier is null) { Say("No verifier in this build."); return; }
        if (CustomLevelCheck.Problem(Editor.Document) is { } problem) { Say($"Can't verify: {problem}."); return; }
        var text = Editor.Document.ToJson();
        var name = Editor.Document.Name;
        int version = Editor.Version;
        _verifying = new CancellationTokenSource();
        var token = _verifying.Token;
        _progress = 0;
        var verifier = Verifier;
        _verification = Task.Run(() => verifier.Verify(text, name, p => _progress = p, token));
        _verifiedVersion = version;
        Say("The bot is playing the level... (Verify again to cancel)");
    }

    public void CancelVerify() => _verifying?.Cancel();

    public void Play()
    {
        if (TestPlay is null || TestPlaying) return;
        if (!Save()) return;
        var file = Path.Combine(Store.FolderPath, Editor.Document.Name + CustomLevelStore.LevelSuffix);
        TestPlaying = true;
        Say("Test play: close the game's window to come back here.");
        Tasks.Run(WaitForTestPlay(TestPlay(file)), "test play");
    }

    private async Task WaitForTestPlay(Task play)
    {
        await Tasks.Until(() => play.IsCompleted, this);
        TestPlaying = false;
        if (play.IsFaulted) Say($"Test play could not start: {play.Exception?.InnerException?.Message}");
        else Say("Back from test play.");
    }

    protected override void Update()
    {
        if (_verification is not { IsCompleted: true } done) return;
        _verification = null;
        _verifying?.Dispose();
        _verifying = null;
        if (done.IsFaulted)
        {
            Log.Error("editor: verification failed", done.Exception);
            Say($"Verification failed: {done.Exception?.InnerException?.Message}");
            return;
        }
        var result = done.Result;
        LastVerification = result;
        if (result.Won && _verifiedVersion == Editor.Version)
        {
            // The par and completion go into the level itself, without counting as an edit.
            Editor.Document.Par = result.Blasts;
            Editor.Document.ParCompletion = (int)result.Completion;
            Say($"Verified: the bot won it in {result.Blasts} blast(s) ({result.Frames} frames). That is its par. Save to keep it.");
        }
        else if (result.Won) Say("The level changed while the bot played: verify again.");
        else Say($"Not verified: {result.Report}.");
    }

    protected override void OnDestroy() => _verifying?.Cancel();

    private string NextFreeName()
    {
        var taken = Store.List().Select(e => e.Name).ToHashSet(StringComparer.OrdinalIgnoreCase);
        for (int n = 1; ; n++)
        {
            var name = n == 1 ? "My level" : $"My level {n}";
            if (!taken.Contains(name)) return name;
        }
    }
}
