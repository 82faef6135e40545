using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Input;
using Tolvane.Engine.Rendering;

namespace Tolvane.Editor;

/// <summary>
/// The editor's free camera: it orbits a point on the ground (right drag), slides it across the
/// ground (middle drag, or Shift and right drag) and comes nearer or goes back (the wheel, or − and
/// =). C switches to the view the stage will be played from, as the game's level camera frames it
/// from the stage's player point, and back.
/// </summary>
public sealed class EditorCameraRig : Component
{
    // The game's level camera: behind and above the hero, looking a little ahead of him.
    public static readonly Vector3 PlayFollowOffset = new(0, 9, -11);
    public static readonly Vector3 PlayLookAhead = new(0, 0, 3);
    public const float PlayFieldOfViewPortrait = 80f, PlayFieldOfViewLandscape = 56f;

    private Vector3 _focus = new(0, 0, 4);
    private float _yaw, _pitch = 50f, _distance = 22f;

    public Camera? Camera { get; set; }
    public LevelEditor? Editor { get; set; }

    /// <summary>Showing the stage as it will be played instead of the free view.</summary>
    public bool PlayView { get; set; }

    /// <summary>True while the pointer is over a panel, so drags there do not turn the camera.</summary>
    public Func<bool>? PointerOverPanel { get; set; }

    public void FrameStage(Vector3 playerPoint)
    {
        _focus = playerPoint + new Vector3(0, 0, 7);
        _yaw = 0;
        _pitch = 50;
        _distance = 22;
    }

    protected override void Update()
    {
        if (Camera is null) return;
        var input = Runtime.Input;
        if (input.GetKeyDown(Key.C) && !input.GetKey(Key.Control) && !input.GetKeyUp(Key.Control)) PlayView = !PlayView;
        if (PlayView) { ShowPlayView(input); return; }

        bool overPanel = PointerOverPanel?.Invoke() ?? false;
        var delta = input.PointerDelta;
        bool pan = input.MiddleHeld || (input.SecondaryHeld && input.GetKey(Key.Shift));
        if (pan)
        {
            var right = new Vector3(MathF.Cos(_yaw * Mathf.Deg2Rad), 0, -MathF.Sin(_yaw * Mathf.Deg2Rad));
            var forward = new Vector3(MathF.Sin(_yaw * Mathf.Deg2Rad), 0, MathF.Cos(_yaw * Mathf.Deg2Rad));
            float perPixel = _distance * 0.0025f;
            _focus -= right * delta.X * perPixel + forward * delta.Y * perPixel;
        }
        else if (input.SecondaryHeld)
        {
            _yaw += delta.X * 0.3f;
            _pitch = Math.Clamp(_pitch - delta.Y * 0.3f, 10f, 89f);
        }
        bool wheelTurnsSelection = Editor is { Selection.Count: > 0 };
        float zoom = (wheelTurnsSelection || overPanel ? 0 : input.WheelDelta) + (input.GetKey(Key.Equal) ? 0.15f : 0) - (input.GetKey(Key.Minus) ? 0.15f : 0);
        _distance = Math.Clamp(_distance * MathF.Pow(0.9f, zoom), 3f, 120f);

        float yaw = _yaw * Mathf.Deg2Rad, pitch = _pitch * Mathf.Deg2Rad;
        var back = new Vector3(-MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), -MathF.Cos(yaw) * MathF.Cos(pitch));
        Camera.Transform.Position = _focus + back * _distance;
        Camera.Transform.LookAt(_focus);
        Camera.FieldOfView = 60f;
    }

    private void ShowPlayView(InputState input)
    {
        if (Editor is null || Camera is null) return;
        var spot = Editor.Document.PlayerPoint(Editor.CurrentStage) is { } node ? LevelDocument.Position(node) : Vector3.Zero;
        Camera.Transform.Position = spot + PlayFollowOffset;
        Camera.Transform.LookAt(spot + PlayLookAhead);
        Camera.FieldOfView = input.ScreenWidth > input.ScreenHeight ? PlayFieldOfViewLandscape : PlayFieldOfViewPortrait;
    }
}
