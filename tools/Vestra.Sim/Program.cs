Console.WriteLine("Vestra simulator: not built yet.");
return 0;
