using Raylib_cs;

// Opens a 540 × 960 window, draws one cleared frame, says so on standard output the way the game
// does ("first frame drawn"), then keeps drawing until asked to close (or for at most five seconds).
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
Raylib.InitWindow(540, 960, "Bare window");
Raylib.SetTargetFPS(60);
int frames = 0;
while (!Raylib.WindowShouldClose() && frames < 300)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(40, 120, 200, 255));
    Raylib.EndDrawing();
    if (++frames == 1) Console.WriteLine("first frame drawn");
}
Raylib.CloseWindow();
