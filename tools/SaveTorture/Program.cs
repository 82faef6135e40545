using Tolvane.Tools.SaveTorture;

// Puts the save store through what players' machines do to it and prints the figures:
//   kill [rounds]    a writer process killed with SIGKILL in the middle of its saves, again and again
//   mutate [count]   damaged save files, each loaded into a profile and played on
//   writer FOLDER    (used by "kill") saves a rising coin count forever, saying "ack N" after each save
return args.FirstOrDefault() switch
{
    "kill" => KillRun.Run(Count(args, 500)),
    "mutate" => MutationRun.Run(Count(args, 500)),
    "writer" when args.Length > 1 => KillRun.Writer(args[1]),
    _ => Usage(),
};

static int Count(string[] args, int fallback) => args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : fallback;

static int Usage()
{
    Console.Error.WriteLine("usage: SaveTorture kill [rounds] | mutate [count]");
    return 2;
}
