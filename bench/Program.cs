// Each benchmark prints its own table; name one (e.g. "content") to run only it.
if (args.Length == 0 || args.Contains("content")) Tolvane.Bench.ContentBench.Run();
if (args.Length == 0 || args.Contains("save")) Tolvane.Bench.SaveBench.Run();
