Console.WriteLine("bench");
if (args.Length == 0 || args.Contains("animation")) Tolvane.Bench.Animation.AnimationBench.Run();
