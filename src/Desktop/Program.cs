Console.WriteLine("Windbag Heroes");
