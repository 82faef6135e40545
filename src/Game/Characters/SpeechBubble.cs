/*
 * Bobs a bubble one unit up and down in an endless tween and gives it the main camera's rotation
 * plus a fixed turn in LateUpdate. Start records the resting height, builds the loop and shows the
 * help text, replacing any text set earlier. Kill stops the bobbing at once and schedules the
 * object's destruction; OnDestroy ends the loop when Kill was not called.
 */
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;

namespace Tolvane;

/// <summary>A bubble over a character's head that bobs, faces the camera and calls for help or shows an emoji.</summary>
public class SpeechBubble : Component
{
    public enum SpeechType { Help = 0, SaveMe = 1, Happy = 2, Sad = 3 }

    public const string JoySprite = "sheet_facebook_32_199";
    public const string SorrowSprite = "sheet_facebook_32_515";

    public UIText? text;
    private Sequence? _speechBubbleSequence;
    private float _startY;
    private bool _killed;

    public static string TextOf(SpeechType type) => type switch
    {
        SpeechType.Help => "HELP!",
        SpeechType.SaveMe => "Save me!",
        SpeechType.Happy => $"<sprite name=\"{JoySprite}\"><sprite name=\"{JoySprite}\"><sprite name=\"{JoySprite}\">",
        SpeechType.Sad => $"<sprite name=\"{SorrowSprite}\">",
        _ => "",
    };

    protected override void Start()
    {
        _startY = Transform.LocalPosition.Y;
        _speechBubbleSequence = Runtime.Tweens.Sequence().SetOwner(this);
        _speechBubbleSequence.Append(Transform.DOLocalMoveY(_startY + 1f, 0.4f));
        _speechBubbleSequence.Append(Transform.DOLocalMoveY(_startY, 0.4f));
        // One pass lasts 0.8 seconds and ends at the starting height, so the restart causes no
        // jump.
        _speechBubbleSequence.SetLoops(-1, LoopType.Restart);
        SetText(SpeechType.Help);
    }

    protected override void LateUpdate()
    {
        var camera = Camera.Main(Scene!);
        if (camera is not null) Transform.Rotation = camera.Transform.Rotation * Mathf.Euler(180, 0, 90);
    }

    public void SetText(SpeechType type)
    {
        // An undefined value such as (SpeechType)7 would map to an empty string; it is dropped
        // here and the old text stays.
        if (!Enum.IsDefined(type) || text is null) return;
        text.Text = TextOf(type);
    }

    public string CurrentText => text?.Text ?? "";

    public void Kill()
    {
        _speechBubbleSequence?.Kill();
        // Later calls stop here, so the delayed destruction is scheduled once.
        if (_killed) return;
        _killed = true;
        Scene?.Destroy(GameObject, 1f);
    }

    protected override void OnDestroy() => _speechBubbleSequence?.Kill();
}
