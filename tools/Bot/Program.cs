using System.Globalization;
using Tolvane.Engine;
using Tolvane.Tools.Bot;

// Plays levels on the headless host and prints how each went:
//   Tolvane.Bot [FIRST [LAST [SEED]]]     levels FIRST to LAST (default 1 to 10) with the given random seed
//   Tolvane.Bot --soak LEVELS [SEED]                   plays LEVELS levels with random input and the bot, printing
//                                                     what each left running and the heap; exit code 1 on any fault
//   Tolvane.Bot --par [--check]           measures every level's par (blasts, completion) and writes it
//                                         into content/Levels; with --check only compares
//   Tolvane.Bot --watch LEVEL FOLDER [EVERY [FRAMES]]  plays LEVEL in the game window, saving a picture
//                                                     every EVERY frames (default 30) for FRAMES frames (default 1200)
//   Tolvane.Bot --lookbook FOLDER [SCALE]            the look book's fixed shots into FOLDER, each shrunk by SCALE (default 1)
if (args.Length >= 2 && args[0] == "--lookbook")
    return LookBook.Run(args[1], args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1);
if (args.Length >= 3 && args[0] == "--watch")
    return LevelLook.Run(int.Parse(args[1], CultureInfo.InvariantCulture), args[2],
        args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 30,
        args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : 1200);

if (args.Length >= 2 && args[0] == "--soak")
    return SoakCommand.Run(int.Parse(args[1], CultureInfo.InvariantCulture),
        args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1);
if (args.Length >= 1 && args[0] == "--par")
{
    var content = FindContent();
    return ParTool.Run(content, 30, checkOnly: args.Contains("--check")) == 0 ? 0 : 1;
}

int first = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1;
int last = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : Math.Max(first, 10);
int seed = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : new HeadlessOptions().RandomSeed;
using var host = new HeadlessHost(new HeadlessOptions { RandomSeed = seed });
using var session = GameSession.Boot(host);
if (session is null)
{
    foreach (var line in host.LogLines.Errors) Console.Error.WriteLine(line.Message);
    return 1;
}
var bot = new AutoplayBot(session, host.Input);
int lost = 0;
for (int level = first; level <= last; level++)
{
    var run = bot.Play(level);
    Console.WriteLine(run);
    if (run.Outcome != LevelOutcome.Won) lost++;
}
foreach (var line in host.LogLines.Errors) Console.Error.WriteLine("error: " + line.Message);
return lost == 0 ? 0 : 1;

static string FindContent()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Windbag.slnx"))) return Path.Combine(dir.FullName, "content");
    throw new DirectoryNotFoundException("run from inside the repository: the par goes into its content/Levels");
}
