using System.Numerics;
using Raylib_cs;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Color = Tolvane.Engine.Color;
using Transform = Tolvane.Engine.Transform;

namespace Tolvane.Desktop;

/// <summary>
/// The demo's one button, near the bottom of the screen: a click sends the blast sphere through
/// the stack, knocks the blocks over, bursts confetti and turns the sky to sunset. (The game's UI
/// module replaces it once the main scene is wired in.)
/// </summary>
public sealed class DemoButton : Component
{
    public List<Transform> blocks = new();
    public Transform? sphere;
    public SceneLighting? lighting;

    public bool Pressed { get; private set; }
    public string Label => Pressed ? "BOOM!" : "BLAST";

    /// <summary>The button's rectangle in screen pixels from the top-left (as drawn).</summary>
    public static (float X, float Y, float W, float H) Rect(int screenWidth, int screenHeight) =>
        (screenWidth / 2f - 110, screenHeight - 170, 220, 90);

    protected override void Update()
    {
        var input = Runtime.Input;
        if (!input.PointerReleasedThisFrame) return;
        var (x, y, w, h) = Rect(input.ScreenWidth, input.ScreenHeight);
        // Input is bottom-left, y up; the rectangle is top-left, y down.
        var p = new Vector2(input.PointerPosition.X, input.ScreenHeight - input.PointerPosition.Y);
        if (p.X >= x && p.X <= x + w && p.Y >= y && p.Y <= y + h) Press();
    }

    public void Press()
    {
        if (Pressed) return;
        Pressed = true;
        Log.Info("demo button pressed: blast");
        if (lighting is not null)
        {
            lighting.skyMaterial = new SkyMaterial(new Color(0.45f, 0.2f, 0.5f), new Color(1f, 0.6f, 0.3f));
            lighting.fogColor = new Color(1f, 0.65f, 0.4f);
        }
        sphere?.GameObject.AddComponent<DemoFly>();
        var random = new Random(7);
        foreach (var block in blocks)
        {
            var knock = block.GameObject.AddComponent<DemoKnock>();
            knock.velocity = new Vector3((float)random.NextDouble() * 4 - 2, 3 + (float)random.NextDouble() * 3, 2 + (float)random.NextDouble() * 3);
            knock.spin = new Vector3((float)random.NextDouble() * 400 - 200, (float)random.NextDouble() * 200, (float)random.NextDouble() * 400 - 200);
        }
        foreach (var offset in new[] { new Vector3(0, 1, 5.5f), new Vector3(-2, 2, 3), new Vector3(2, 2, 4) })
        {
            var confetti = new GameObject("Confetti");
            confetti.Transform.Position = offset;
            confetti.AddComponent<ParticleBurst>().preset = "Effects/Confetti";
            Scene!.Add(confetti);
            Scene.Destroy(confetti, 3f);
        }
        var rain = new GameObject("Confetti Rain");
        rain.Transform.Position = new Vector3(0, 8, 4);
        rain.AddComponent<ParticleBurst>().preset = "Effects/ConfettiRain";
        Scene!.Add(rain);
    }
}

/// <summary>Draws the demo button over the scene (draw pass 100, where the UI goes).</summary>
public sealed class DemoButtonPass(DemoButton button) : IDrawPass
{
    public int Order => 100;

    public void Draw(Runtime runtime, int screenWidth, int screenHeight)
    {
        // The panel behind the friend's close-up (which is drawn over the UI).
        var p = DemoScene.PreviewRect;
        var panel = new Rectangle(p.X * screenWidth, (1 - p.Y - p.W) * screenHeight, p.Z * screenWidth, p.W * screenHeight);
        Raylib.DrawRectangleRounded(panel, 0.15f, 8, new Raylib_cs.Color(250, 245, 230, 255));
        Raylib.DrawRectangleRoundedLinesEx(panel, 0.15f, 8, 3, new Raylib_cs.Color(90, 50, 20, 255));

        var (x, y, w, h) = DemoButton.Rect(screenWidth, screenHeight);
        var rect = new Rectangle(x, y, w, h);
        var fill = button.Pressed ? new Raylib_cs.Color(230, 90, 60, 255) : new Raylib_cs.Color(250, 200, 60, 255);
        Raylib.DrawRectangleRounded(rect, 0.35f, 8, fill);
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.35f, 8, 4, new Raylib_cs.Color(90, 50, 20, 255));
        int size = 40;
        int textWidth = Raylib.MeasureText(button.Label, size);
        Raylib.DrawText(button.Label, (int)(x + (w - textWidth) / 2), (int)(y + (h - size) / 2), size, new Raylib_cs.Color(60, 30, 10, 255));
    }
}
