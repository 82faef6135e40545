// Draws the game's sprite sheets from code into content/Sprites: each sheet is a PNG and a JSON
// list of its named rects. Everything is drawn here, shape by shape; no outside art is used.
//
//   dotnet run --project tools/ArtGen                 writes content/Sprites/*.png and *.json, and the
//                                                     application icon into content/Icons
//   dotnet run --project tools/ArtGen -- <folder>     writes the sheets and the icon into another folder
//
// The output is the same on every run, so regenerated sheets only show in a diff when a drawing changed.
using Tolvane.Tools.ArtGen;

var folder = args.FirstOrDefault() ?? Path.Combine(FindRepoRoot(), "content", "Sprites");

var emoji = new SpriteSheet("emoji", 256);
Emoji.AddAll(emoji);
emoji.Write(folder);

var ui = new SpriteSheet("ui", 1024);
Icons.AddAll(ui);
Widgets.AddAll(ui);
ui.Write(folder);

var aim = new SpriteSheet("aim", 512);
Aim.AddAll(aim);
aim.Write(folder);

// The heroes' portraits follow the catalogue, content/Data/CharacterConfig.json.
var characters = new SpriteSheet("characters", 1024);
Characters.AddAll(characters, Path.Combine(FindRepoRoot(), "content", "Data", "CharacterConfig.json"));
characters.Write(folder);

AppIcon.Write(args.Length > 0 ? folder : Path.Combine(FindRepoRoot(), "content", "Icons"));

static string FindRepoRoot()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Windbag.slnx"))) return dir.FullName;
    throw new DirectoryNotFoundException("run from inside the repository, or give the output folder");
}
