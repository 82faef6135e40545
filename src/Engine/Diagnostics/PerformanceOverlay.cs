using System.Diagnostics;
using Raylib_cs;
using Tolvane.Engine.Rendering;

namespace Tolvane.Engine.Diagnostics;

/// <summary>
/// The window's performance overlay (F3): frames per second, a graph of the last five seconds of
/// frame times, and the counts a tester asks for first (meshes drawn, bodies awake, live particles,
/// managed bytes allocated over the last frame, garbage collections so far). It is a draw pass only
/// while it is shown, so it costs nothing when off; while on, it formats its figures into reused
/// buffers and allocates nothing itself, so the allocation figure it shows is the game's own.
/// </summary>
public sealed unsafe class PerformanceOverlay : IDrawPass
{
    private const int GraphFrames = 300;
    private const int Panel = 300, GraphHeight = 60, Line = 18, Pad = 8;
    private static readonly Raylib_cs.Color Back = new(10, 14, 22, 200);
    private static readonly Raylib_cs.Color Text = new(235, 240, 245, 255);
    private static readonly Raylib_cs.Color Good = new(90, 220, 120, 255), Slow = new(250, 200, 60, 255), Late = new(250, 90, 80, 255);

    private readonly SceneRenderer? _renderer;
    private readonly FrameHistory _frames = new(GraphFrames);
    private readonly AsciiLine _line = new();
    private long _bytesAtLastDraw = -1;
    private long _bytesLastFrame;

    public PerformanceOverlay(SceneRenderer? renderer) => _renderer = renderer;

    public int Order => 1000;   // over everything, ads and dialogs included

    public bool Visible { get; private set; }

    /// <summary>Shows or hides the overlay in <paramref name="runtime"/>'s window.</summary>
    public void Toggle(Runtime runtime)
    {
        Visible = !Visible;
        if (Visible)
        {
            _frames.Clear();
            _bytesAtLastDraw = -1;
            runtime.AddDrawPass(this);
        }
        else runtime.RemoveDrawPass(this);
    }

    public void Draw(Runtime runtime, int screenWidth, int screenHeight)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        if (_bytesAtLastDraw >= 0) _bytesLastFrame = bytes - _bytesAtLastDraw;
        _frames.Add(runtime.Time.UnscaledDeltaTime * 1000f);

        int x = Pad, y = Pad;
        int height = Pad * 2 + Line * 6 + GraphHeight + Pad;
        Raylib.DrawRectangle(x, y, Panel, height, Back);
        x += Pad;
        y += Pad;
        float average = _frames.Average();
        Label(x, ref y, _line.Clear().Append("FPS ").Append(Raylib.GetFPS()).Append("   frame ").Append(average, "F1").Append(" ms avg, ").Append(_frames.Max(), "F1").Append(" max"));
        DrawGraph(x, y, Panel - 2 * Pad);
        y += GraphHeight + Pad;
        Label(x, ref y, _line.Clear().Append("meshes drawn ").Append(_renderer?.DrawnMeshes ?? 0).Append(", culled ").Append(_renderer?.CulledMeshes ?? 0).Append(", calls ").Append(_renderer?.MeshDrawCalls ?? 0));
        Label(x, ref y, _line.Clear().Append("bodies awake ").Append(runtime.Physics.AwakeBodyCount).Append(" of ").Append(runtime.Physics.BodyCount));
        Label(x, ref y, _line.Clear().Append("particles ").Append(LiveParticles(runtime)).Append("   updating components ").Append(runtime.Scene.UpdaterCount));
        Label(x, ref y, _line.Clear().Append("allocated last frame ").Append(_bytesLastFrame).Append(" B"));
        Label(x, ref y, _line.Clear().Append("GC gen0 ").Append(GC.CollectionCount(0)).Append(", gen1 ").Append(GC.CollectionCount(1)).Append(", gen2 ").Append(GC.CollectionCount(2)));
        _bytesAtLastDraw = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>One bar per frame, scaled so 33 ms fills the graph; green within a 60 Hz frame,
    /// yellow within two, red beyond. A line marks 16.7 ms.</summary>
    private void DrawGraph(int x, int y, int width)
    {
        float scale = GraphHeight / 33.3f;
        float barWidth = (float)width / GraphFrames;
        for (int i = 0; i < _frames.Count; i++)
        {
            float ms = _frames[i];
            int bar = (int)MathF.Min(GraphHeight, MathF.Ceiling(ms * scale));
            Raylib_cs.Color colour = ms <= 17.5f ? Good : ms <= 34f ? Slow : Late;
            Raylib.DrawRectangle(x + (int)(i * barWidth), y + GraphHeight - bar, Math.Max(1, (int)MathF.Ceiling(barWidth)), bar, colour);
        }
        int sixty = y + GraphHeight - (int)(16.7f * scale);
        Raylib.DrawLine(x, sixty, x + width, sixty, Text);
    }

    private void Label(int x, ref int y, AsciiLine line)
    {
        fixed (byte* text = line.Terminated) Raylib.DrawText((sbyte*)text, x, y, 14, Text);
        y += Line;
    }

    private static int LiveParticles(Runtime runtime)
    {
        int live = 0;
        foreach (var burst in RenderWorld.Of(runtime).ParticleBursts) live += burst.ParticleCount;
        return live;
    }
}
