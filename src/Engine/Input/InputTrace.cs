namespace Tolvane.Engine.Input;

/// <summary>One line per press and release the game saw this frame ("input: pointer down at 270,480
/// (frame 12)", "input: key F12 up (frame 13)"): window tests wait for these before acting again.</summary>
internal static class InputTrace
{
    public static void Write(InputState input, Logger log, int frame)
    {
        var p = input.PointerPosition;
        if (input.PointerPressedThisFrame) log.Info($"input: pointer down at {p.X:0},{p.Y:0} (frame {frame})");
        if (input.PointerReleasedThisFrame) log.Info($"input: pointer up at {p.X:0},{p.Y:0} (frame {frame})");
        foreach (var (key, _) in KeyMap.All)
        {
            if (input.GetKeyDown(key)) log.Info($"input: key {key} down (frame {frame})");
            if (input.GetKeyUp(key)) log.Info($"input: key {key} up (frame {frame})");
        }
    }
}
