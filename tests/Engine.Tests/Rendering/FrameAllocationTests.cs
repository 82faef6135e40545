using System.Numerics;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Tests.Rendering;

/// <summary>
/// What the window's drawing calls on every object every frame must not allocate once warm: a few
/// bytes each over hundreds of objects is a collection every few seconds, and a hitch with it.
/// </summary>
public sealed class FrameAllocationTests
{
    public static TheoryData<string> Calls => new() { "view frustum", "flat sprite corners", "unchanged text layout" };

    [Theory, MemberData(nameof(Calls))]
    public void A_call_made_every_frame_allocates_nothing_once_warm(string call)
    {
        using var host = new HeadlessHost();
        var camera = host.Scene.CreateObject("Camera").AddComponent<Camera>();
        var sprite = host.Scene.CreateObject("Arrow").AddComponent<SpriteRenderer>();
        sprite.Size = new Vector2(0.6f, 2f);
        sprite.Transform.Rotation = Mathf.Euler(90, 0, 0);   // lying on the ground, pointing forward
        var text = host.Scene.CreateObject("Label").AddComponent<UIText>();
        text.Text = "SCORE 1200 <sprite name=coin>";
        var corners = new Vector3[4];
        float sink = 0;
        Action frame = call switch
        {
            "view frustum" => () => sink += ViewFrustum.Of(camera, 0.5625f).IntersectsSphere(new Vector3(0, 0, 10), 1f) ? 1 : 0,
            "flat sprite corners" => () => { sprite.WorldCorners(corners); sink += corners[2].Z; },
            _ => () => sink += text.LayoutIn(400f, 80f).LineCount,
        };
        for (int i = 0; i < 3; i++) frame();   // warm: first uses load sheets and compile code
        const int Frames = 10_000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++) frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Under a byte a call: anything a call allocates is at least an object header (24 bytes) each
        // time, while the runtime may allocate once on this thread when it recompiles a hot method.
        Assert.True(allocated < Frames, $"{allocated} bytes over {Frames} calls, {allocated / (double)Frames:F1} a call");
        Assert.True(sink > 0, "the call did its work");
    }
}
