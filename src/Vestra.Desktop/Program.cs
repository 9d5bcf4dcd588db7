// The desktop host is being built; until then this entry point only says so.
Console.WriteLine("Vestra desktop host: not built yet. Try: dotnet run --project tools/Vestra.Sim -- new-game");
return 0;
