#:package Raylib-cs@7.0.2
// Draws the UI's placeholder sprite sheet (content/Sprites/ui-placeholder.png and .json): plain shapes
// that keep the widgets, tests and demo working until the game's real art is in. Run from the
// repository root:  dotnet run tools/UIPlaceholderSheet.cs
// It uses Raylib's CPU image functions only, so it needs no window or GPU.
using System.Numerics;
using System.Text;
using Raylib_cs;

const int Size = 256;
const int Cell = 72;   // 64-pixel sprites with an 8-pixel gutter, so filtering never bleeds a neighbour in
var image = Raylib.GenImageColor(Size, Size, new Color(0, 0, 0, 0));
var entries = new List<string>();

void Entry(string name, int x, int y, int w, int h, string extra = "") =>
    entries.Add($"    {{ \"name\": \"{name}\", \"x\": {x}, \"y\": {y}, \"w\": {w}, \"h\": {h}{extra} }}");

// A white rounded panel for nine-slicing (corner radius 16, borders 20).
Raylib.ImageDrawRectangle(ref image, 0 + 16, 0, 64 - 32, 64, Color.White);
Raylib.ImageDrawRectangle(ref image, 0, 16, 64, 64 - 32, Color.White);
foreach (var (cx, cy) in new[] { (16, 16), (47, 16), (16, 47), (47, 47) }) Raylib.ImageDrawCircle(ref image, cx, cy, 16, Color.White);
Entry("panel", 0, 0, 64, 64, ", \"border\": [20, 20, 20, 20]");

// A white disc for radial meters and round buttons.
Raylib.ImageDrawCircle(ref image, Cell + 32, 32, 31, Color.White);
Entry("disc", Cell, 0, 64, 64);

// A coin: gold disc with a darker rim and a shine.
Raylib.ImageDrawCircle(ref image, 2 * Cell + 32, 32, 31, new Color(196, 128, 16, 255));
Raylib.ImageDrawCircle(ref image, 2 * Cell + 32, 32, 25, new Color(255, 200, 40, 255));
Raylib.ImageDrawCircle(ref image, 2 * Cell + 24, 24, 6, new Color(255, 240, 170, 255));
Entry("coin", 2 * Cell, 0, 64, 64);

// Two faces: joy (smile) and sorrow (frown), under the names the speech bubbles use.
void Face(int ox, bool happy)
{
    Raylib.ImageDrawCircle(ref image, ox + 32, Cell + 32, 31, new Color(255, 206, 50, 255));
    Raylib.ImageDrawCircle(ref image, ox + 21, Cell + 24, 5, new Color(60, 40, 20, 255));
    Raylib.ImageDrawCircle(ref image, ox + 43, Cell + 24, 5, new Color(60, 40, 20, 255));
    for (int i = -14; i <= 14; i++)
    {
        float t = i / 14f;
        int y = Cell + (happy ? (int)(40 + 8 * (1 - t * t)) : (int)(52 - 8 * (1 - t * t)));
        Raylib.ImageDrawCircle(ref image, ox + 32 + i, y, 2, new Color(60, 40, 20, 255));
    }
}
Face(0, happy: true);
Entry("sheet_facebook_32_199", 0, Cell, 64, 64);
Face(Cell, happy: false);
Entry("sheet_facebook_32_515", Cell, Cell, 64, 64);

// A play triangle.
Raylib.ImageDrawTriangle(ref image, new Vector2(2 * Cell + 14, Cell + 8), new Vector2(2 * Cell + 14, Cell + 56), new Vector2(2 * Cell + 56, Cell + 32), Color.White);
Entry("play", 2 * Cell, Cell, 64, 64);

Directory.CreateDirectory("content/Sprites");
Raylib.ExportImage(image, "content/Sprites/ui-placeholder.png");
Raylib.UnloadImage(image);
var json = new StringBuilder();
json.AppendLine("{");
json.AppendLine("  \"texture\": \"Sprites/ui-placeholder.png\",");
json.AppendLine("  \"sprites\": [");
json.AppendLine(string.Join(",\n", entries));
json.AppendLine("  ]");
json.AppendLine("}");
File.WriteAllText("content/Sprites/ui-placeholder.json", json.ToString());
Console.WriteLine($"wrote content/Sprites/ui-placeholder.png and .json ({entries.Count} sprites)");
