if (args.Contains("physics")) Tolvane.Bench.PhysicsBench.Run();
Console.WriteLine("bench");
