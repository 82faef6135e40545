using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Desktop;

/// <summary>
/// What the demo's "KNOCK!" button calls: launches the sphere, relabels the button, sets the
/// watching figures cheering, and a little later reports how many blocks of the stack were moved
/// off their places, so a test (or a curious developer reading the log) can tell the stack fell.
/// Once that is reported the button offers another go, which builds the demo scene afresh.
/// </summary>
public sealed class DemoKnockButton : Component
{
    public DemoSphereMover? sphere;
    public UIText? label;
    public string knockedLabel = "BOOM!";
    public string againLabel = "AGAIN!";

    /// <summary>The object whose children are the stacked blocks.</summary>
    public GameObject? stack;

    /// <summary>Figures that cheer on the click.</summary>
    public List<DemoFigureCue> cheer = new();

    /// <summary>Seconds after the click at which the stack is looked at.</summary>
    public float reportAfterSeconds = 2.5f;

    /// <summary>A block this far (metres) from where it stood counts as knocked off.</summary>
    public float movedDistance = 0.3f;

    private readonly List<(Transform Block, Vector3 Start)> _blocks = new();

    public bool Knocked { get; private set; }

    /// <summary>True once the stack was looked at after the knock; the next click rebuilds the scene.</summary>
    public bool Reported { get; private set; }

    /// <summary>Blocks farther than <see cref="movedDistance"/> from where they started.</summary>
    public int MovedCount => _blocks.Count(b => Vector3.Distance(b.Block.Position, b.Start) > movedDistance);
    public int BlockCount => _blocks.Count;

    protected override void Start()
    {
        if (sphere is null) Log.Error($"DemoKnockButton on '{Name}' has no sphere to launch; the button will only log");
        if (stack is null) { Log.Warning($"DemoKnockButton on '{Name}' has no stack to watch"); return; }
        foreach (var block in stack.Transform.Children) _blocks.Add((block, block.Position));
    }

    /// <summary>The button's click action: knocks the stack, or after the report builds the scene again.
    /// A click in between is noted and ignored.</summary>
    public void Knock()
    {
        if (Reported)
        {
            Log.Info("demo button clicked: again");
            Tasks.Run(RebuildScene);
            return;
        }
        if (Knocked)
        {
            Log.Info("demo button clicked again: the sphere is already on its way");
            return;
        }
        Knocked = true;
        Log.Info("demo button clicked: knock!");
        sphere?.Launch();
        if (label is not null) label.Text = knockedLabel;
        foreach (var figure in cheer) figure.Cheer();
        Tasks.Run(ReportLater);
    }

    private async Task ReportLater()
    {
        await Tasks.Seconds(reportAfterSeconds, this);
        Log.Info($"demo: {MovedCount} of {BlockCount} blocks knocked off the stack");
        Reported = true;
        if (label is not null) label.Text = againLabel;
    }

    // Replacing the scene from inside the click would pull objects out from under the frame's
    // update pass; the next frame's resume phase comes before any update.
    private async Task RebuildScene()
    {
        await Tasks.NextFrame(this);
        DemoScene.Build(Runtime);
    }
}
