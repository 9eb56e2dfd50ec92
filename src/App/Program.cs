// Placeholder entry point: prints a few fixed-point values until the window exists.
Console.WriteLine("Velmora desktop build: the window is not built yet.");
