namespace Tolvane.Engine.Input;

/// <summary>
/// One button (a key, or the pointer) as the game sees it frame by frame. A source reports, at each
/// poll, whether the button is down and how many times it went down since the last poll; the edges
/// that implies (a press and release between two polls, or a release and press again) are queued
/// and handed out one a frame, in the order they happened, so no tap is lost and no frame sees a
/// press and a release in an order it cannot tell. A quick tap therefore reads as down for one
/// frame and up in the next.
/// </summary>
internal sealed class ButtonEdges
{
    // Presses a single poll can queue; more than this between two frames is mashing, not taps.
    private const int MaxPressesPerPoll = 4;

    private readonly Queue<bool> _pending = new();   // true: press, false: release
    private bool _reportedDown;

    public bool Held { get; private set; }
    public bool Pressed { get; private set; }
    public bool Released { get; private set; }

    public void BeginFrame() => Pressed = Released = false;

    /// <summary>What the source saw at this poll: down now, and presses since the last poll.</summary>
    public void Report(bool down, int presses)
    {
        bool state = _reportedDown;
        for (int i = 0; i < Math.Min(presses, MaxPressesPerPoll); i++)
        {
            if (state) _pending.Enqueue(false);   // it was down, so it came up before this press
            _pending.Enqueue(true);
            state = true;
        }
        if (state != down) _pending.Enqueue(down);
        _reportedDown = down;
        NextEdge();
    }

    /// <summary>A press and a release both in this frame (a scripted click).</summary>
    public void Click()
    {
        _pending.Clear();
        Pressed = Released = true;
        Held = false;
        _reportedDown = false;
    }

    private void NextEdge()
    {
        if (!_pending.TryDequeue(out bool press)) return;
        if (press) { Pressed = true; Held = true; }
        else { Released = true; Held = false; }
    }
}
