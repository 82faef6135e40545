using System.Numerics;

namespace Tolvane.Engine.Input;

/// <summary>One raw touch as the window reports it: an id and a position in physical pixels from the top-left.</summary>
public readonly record struct RawTouch(int Id, Vector2 Position);

/// <summary>
/// Turns what the window reports each frame (top-left origin; mouse in logical pixels, touches
/// in physical pixels) into <see cref="InputState"/>'s bottom-left, y-up logical pixels, and
/// works out touch phases by following the ids from frame to frame. The first touch, when there
/// is one, drives the pointer; otherwise mouse button 0 does.
/// </summary>
public sealed class WindowInputTranslator
{
    private readonly Dictionary<int, Vector2> _previous = new();
    private readonly Dictionary<int, Vector2> _current = new();
    private int _pointerTouchId = -1;

    public void Apply(InputState state, int screenWidth, int screenHeight, float dpiScale,
        Vector2 mouseTopLeft, bool mouseButton0, IReadOnlyList<RawTouch> touches, float mouseDeltaX)
    {
        if (dpiScale <= 0 || float.IsNaN(dpiScale)) dpiScale = 1f;
        state.SetScreen(screenWidth, screenHeight, dpiScale);
        int height = Math.Max(1, screenHeight);

        _current.Clear();
        foreach (var t in touches)
        {
            var p = t.Position / dpiScale;
            var position = new Vector2(p.X, height - p.Y);
            _current[t.Id] = position;
            if (_previous.TryGetValue(t.Id, out var before))
            {
                var delta = position - before;
                state.AddTouch(new Touch(t.Id, position, delta, delta.LengthSquared() > 1e-6f ? TouchPhase.Moved : TouchPhase.Stationary));
            }
            else state.AddTouch(new Touch(t.Id, position, Vector2.Zero, TouchPhase.Began));
        }
        foreach (var (id, last) in _previous)
            if (!_current.ContainsKey(id)) state.AddTouch(new Touch(id, last, Vector2.Zero, TouchPhase.Ended));

        if (touches.Count > 0)
        {
            int presses = 0;
            if (!_current.ContainsKey(_pointerTouchId))
            {
                // The finger that drove the pointer lifted. A finger already down takes over the
                // hold; one that came down since the last poll is a release and a new press.
                bool hadPointer = _pointerTouchId >= 0;
                _pointerTouchId = touches[0].Id;
                if (hadPointer && !_previous.ContainsKey(_pointerTouchId)) presses = 1;
            }
            state.SetPointer(_current[_pointerTouchId], held: true, presses);
        }
        else if (_pointerTouchId >= 0 && _previous.TryGetValue(_pointerTouchId, out var lifted))
        {
            // The finger that drove the pointer lifted: release where it was, not where the mouse is.
            state.SetPointer(lifted, held: false);
            _pointerTouchId = -1;
        }
        else
        {
            _pointerTouchId = -1;
            state.SetPointer(new Vector2(mouseTopLeft.X, height - mouseTopLeft.Y), mouseButton0);
            state.SetMouseAxis(mouseDeltaX * 0.1f);
        }

        _previous.Clear();
        foreach (var (id, p) in _current) _previous[id] = p;
    }
}
