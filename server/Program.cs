Console.WriteLine("Morvale server: not built yet.");
return 1;
