if (args.FirstOrDefault() == "save") { Tolvane.Bench.SaveBench.Run(); return; }
Console.WriteLine("bench");
